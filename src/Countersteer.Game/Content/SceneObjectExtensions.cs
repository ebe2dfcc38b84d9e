using Countersteer.Engine;

namespace Countersteer.Game.Content;

internal static class SceneObjectExtensions
{
    /// <summary>Attaches a component made with an initialiser and hands it back.</summary>
    public static T With<T>(this SceneObject obj, T component) where T : Component
    {
        obj.AddComponent(component);
        return component;
    }
}
