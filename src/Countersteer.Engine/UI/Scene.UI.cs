using Countersteer.Engine.UI;

namespace Countersteer.Engine;

public sealed partial class Scene
{
    private UiSystem? _ui;

    /// <summary>The scene's UI canvas: layout, pointer and key routing, selection. Made on first use.</summary>
    public UiSystem UI
    {
        get
        {
            if (_ui is null)
            {
                _ui = new UiSystem(this);
                AddSystem(_ui);
            }
            return _ui;
        }
    }
}
