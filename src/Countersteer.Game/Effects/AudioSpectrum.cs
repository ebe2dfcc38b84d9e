using System.Globalization;
using System.Numerics;
using System.Reflection;
using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Engine.Rendering;

namespace Countersteer.Game.Effects;

/// <summary>
/// Eight bars that jump with the lowest bands of the sound its object plays, each with a peak marker that rises at
/// once and sinks back, and a material that glows with the level of those bands.
/// </summary>
public sealed class AudioSpectrum : Component
{
    private const int BarCount = 8;
    private const int BarLayer = 9;

    public Material GlowMat = null!;
    public Colour color;
    public AudioSource audio = null!;
    public SceneObject cube = null!;
    public SceneObject cubeTop = null!;
    public float[] bands = new float[AudioSource.SpectrumBands];
    public SceneObject[] cubes = new SceneObject[BarCount];
    public SceneObject[] cubesTop = new SceneObject[BarCount];
    public float[] cubeTopValue = new float[BarCount];
    public float temp;
    public float total;
    public float GlowVal;

    // The line is written from a reused buffer: it changes every frame the music plays.
    private readonly char[] _line = new char[48];

    protected override void OnStart()
    {
        audio = GetComponent<AudioSource>()!;
        for (var i = 0; i < BarCount; i++)
        {
            var x = 2f + 10f * i;
            cubes[i] = Copy(cube, Transform);
            cubes[i].Transform.Position = new Vector3(x, 0f, 0f);
            cubes[i].Transform.GetChild(0).Owner.Layer = BarLayer;
            cubesTop[i] = Copy(cubeTop, Transform);
            cubesTop[i].Transform.Position = new Vector3(x, 0f, 0f);
            cubesTop[i].Transform.LocalScale = new Vector3(8f, 4f, 2f);
            cubesTop[i].Layer = BarLayer;
            cubes[i].Layer = BarLayer;
            cubeTopValue[i] = 0f;
        }
    }

    protected override void OnFrame()
    {
        audio.GetSpectrum(bands);
        total = 0f;
        // Only the lowest eight of the 64 bands move the bars.
        for (var i = 0; i < BarCount; i++)
        {
            total += bands[i];
            temp = bands[i] * 100f + 10f;
            cubes[i].Transform.LocalScale = new Vector3(8f, temp, 2f);
            cubeTopValue[i] = cubeTopValue[i] < temp ? temp : Lerp(cubeTopValue[i], 0f, 0.05f);
            cubesTop[i].Transform.Position = new Vector3(2f + 10f * i, cubeTopValue[i], 1f);
        }
        WriteLevel(total * 0.125f * 10f);

        var v = total * 0.125f * 5f;
        if (v <= GlowVal) v = Lerp(GlowVal, 0f, 0.1f);
        GlowVal = v;
        GlowMat.SetColour(Material.EmissionProperty, new Colour(color.R * GlowVal, color.G * GlowVal, color.B * GlowVal, color.A * GlowVal));
    }

    private void WriteLevel(float level)
    {
        // A line every frame: only for a debugging session, and not even formatted otherwise.
        if (!Log.IsEnabled(LogLevel.Debug)) return;
        "total ".CopyTo(_line);
        level.TryFormat(_line.AsSpan(6), out var n, default, CultureInfo.InvariantCulture);
        Log.Debug(_line.AsSpan(0, 6 + n));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// A copy of a template object under a parent: its name, tag, layer, pose and active state, its components
    /// with their public fields, and its children in the same way. Meshes and materials stay shared.
    /// </summary>
    private static SceneObject Copy(SceneObject template, Transform parent)
    {
        var copy = template.Scene.CreateObject(template.Name, parent);
        copy.Tag = template.Tag;
        copy.Layer = template.Layer;
        copy.Transform.LocalPosition = template.Transform.LocalPosition;
        copy.Transform.LocalRotation = template.Transform.LocalRotation;
        copy.Transform.LocalScale = template.Transform.LocalScale;
        copy.SetActive(template.ActiveSelf);
        foreach (var component in template.Components)
        {
            var type = component.GetType();
            var clone = (Component)Activator.CreateInstance(type)!;
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (!field.IsInitOnly) field.SetValue(clone, field.GetValue(component));
            clone.Enabled = component.Enabled;
            copy.AddComponent(clone);
        }
        for (var i = 0; i < template.Transform.ChildCount; i++)
            Copy(template.Transform.GetChild(i).Owner, copy.Transform);
        return copy;
    }
}
