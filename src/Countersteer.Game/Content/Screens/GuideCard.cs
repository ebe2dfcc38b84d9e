using Countersteer.Engine;
using Countersteer.Engine.Animation;
using Countersteer.Engine.UI;
using Countersteer.Game.Race;

namespace Countersteer.Game.Content.Screens;

/// <summary>
/// Keeps the guide panel's card in step with its animator: on screen from the moment a trigger brings it in until
/// a back trigger has taken it away, so a card out of sight takes no clicks or keys. It can be dismissed only while
/// a guide's highlight shows, and under the guide's text it names the keys that do what the text explains.
/// </summary>
public sealed class GuideCard : Component
{
    public Animator animator = null!;
    public SceneObject card = null!;
    /// <summary>Covers the card; a click, Enter or Space on it dismisses the guide.</summary>
    public Button dismiss = null!;
    public Text guideText = null!;
    public Text keys = null!;
    /// <summary>The guides' highlight frames; one of them is on while a guide shows.</summary>
    public SceneObject[] blinkers = [];
    /// <summary>The keys line that goes with each guide's text; a text not listed gets none.</summary>
    public (string Text, string Keys)[] keyLines = [];
    private string? _keysFor;

    protected override void OnFrame()
    {
        var shown = animator.Current is { } trigger && (animator.IsPlaying || !IsBack(trigger));
        if (card.ActiveSelf != shown) card.SetActive(shown);
        dismiss.Interactable = AnyBlinkerOn();

        // A guide sets its text as the card comes in; the keys line follows it.
        var text = guideText.Value;
        if (ReferenceEquals(text, _keysFor)) return;
        _keysFor = text;
        keys.Value = KeysFor(text);
    }

    private static bool IsBack(string trigger) => trigger is FirstDemo.TopBack or FirstDemo.MiddleBack;

    private bool AnyBlinkerOn()
    {
        foreach (var blinker in blinkers)
            if (blinker.ActiveSelf) return true;
        return false;
    }

    private string KeysFor(string text)
    {
        foreach (var (guide, line) in keyLines)
            if (guide == text) return line;
        return "";
    }
}
