using Countersteer.Engine;
using Countersteer.Engine.Animation;
using Countersteer.Engine.UI;
using Countersteer.Game.Race;

namespace Countersteer.Game.Content.Screens;

/// <summary>The handles of the tutorial's guide panel and its guides, for the scene that adds them and for tests.</summary>
public sealed record GuidePanelRig(FirstDemo Demo, Animator Animator, SceneObject Card, Button Dismiss, Text GuideText, Text Keys);
