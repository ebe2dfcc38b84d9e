using Countersteer.Engine;
using Countersteer.Engine.Animation;
using Countersteer.Engine.UI;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Race;

/// <summary>
/// The first-run tutorial, on its end trigger: five guides in turn freeze the game, reveal one more part of the
/// controls or the display with a blinking frame round it and explain it in the guide panel; each ends after a
/// number of frames or when the player dismisses it. Reaching the trigger takes the player home.
/// </summary>
public sealed class FirstDemo : Component
{
    public const string TopTrigger = "TopTrigger";
    public const string MiddleTrigger = "MiddleTrigger";
    public const string TopBack = "TopBack";
    public const string MiddleBack = "MiddleBack";

    public const string ButtonsText = "Use Left and Right keys to steer your car";
    public const string BrakeText = "While moving, your car will drift when you steer. Using brake or cutting Gas will help you gain more controll over your car as you drift";
    public const string AngleText = "You can see your drift angle and total points you have earned on left top corner. Always use brakes or cut gas to save your current drift points and avoid crashing";
    public const string DriftPointsText = "You gain drift points as you drift properly, high drift angle and speed gives you more points, while crashing causes loss of drift points along with combo multiplyer";

    /// <summary>The gas button; its parent's parent is the whole controls panel.</summary>
    public SceneObject RaceButton = null!;
    public SceneObject BrakeButton = null!;
    public SceneObject? PauseButton;
    public SceneObject LeftButton = null!;
    public SceneObject RightButton = null!;
    public SceneObject SpeedIamge = null!;
    public SceneObject DriftText = null!;
    public SceneObject ComboText = null!;
    public SceneObject DriftImage = null!;
    // The highlight frames of the five guides.
    public SceneObject GasBlinker = null!;
    public SceneObject BrakeBlinker = null!;
    public SceneObject KeysBlinder = null!;
    public SceneObject DriftBlinker = null!;
    public SceneObject AngleBlinker = null!;
    private SceneObject? currentObject;
    private SceneObject? EnableObject;
    private SceneObject? EnableObject1;
    public Animator guideAnimator = null!;
    public Text GuideText = null!;
    // True from the start, so guide 1's frames count from the scene's first frame.
    private bool isActivated = true;
    private bool isTop = true;
    private bool endGuide;
    private int counter;
    private int DelayCount = 120;
    private int currentGUide;

    /// <summary>How many guides have ended so far.</summary>
    public int GuidesEnded => currentGUide;

    protected override void OnStart()
    {
        currentObject = GasBlinker;
        EnableObject = RaceButton;
        CallLater(nameof(GasGuide), 1f);
    }

    // Frames go on while the game is frozen, so a guide's length is counted here, not in game time.
    protected override void OnFrame()
    {
        if (!isActivated) return;
        if (endGuide)
        {
            endGuide = false;
            End();
        }
        counter += 1;
        if (counter == DelayCount) End();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        GameManager.isEnded = true;
        RaceButton.Transform.Parent!.Parent!.Owner.SetActive(false);
        CallLater(nameof(Delay), 0.7f);
    }

    public void GasGuide()
    {
        currentObject = GasBlinker;
        EnableObject = RaceButton;
        guideAnimator.SetTrigger(TopTrigger);
        CallLater(nameof(ActivateBlinker), 0.2f);
    }

    public void ButtonsGuide()
    {
        currentObject = KeysBlinder;
        EnableObject = LeftButton;
        EnableObject1 = RightButton;
        GuideText.Value = ButtonsText;
        guideAnimator.SetTrigger(TopTrigger);
        CallLater(nameof(ActivateBlinker), 0.2f);
    }

    public void BrakeGuide()
    {
        currentObject = BrakeBlinker;
        EnableObject = BrakeButton;
        GuideText.Value = BrakeText;
        guideAnimator.SetTrigger(TopTrigger);
        CallLater(nameof(ActivateBlinker), 0.2f);
        DelayCount = 240;
    }

    public void DriftAngleGuide()
    {
        currentObject = AngleBlinker;
        EnableObject = SpeedIamge;
        EnableObject1 = DriftImage;
        GuideText.Value = AngleText;
        guideAnimator.SetTrigger(MiddleTrigger);
        isTop = false;
        CallLater(nameof(ActivateBlinker), 0.5f);
        DelayCount = 180;
    }

    public void DriftTextGuide()
    {
        currentObject = DriftBlinker;
        EnableObject = ComboText;
        EnableObject1 = DriftText;
        GuideText.Value = DriftPointsText;
        guideAnimator.SetTrigger(MiddleTrigger);
        isTop = false;
        CallLater(nameof(ActivateBlinker), 0.5f);
        DelayCount = 180;
    }

    public void ActivateBlinker()
    {
        EnableObject!.SetActive(true);
        if (EnableObject1 is not null)
        {
            EnableObject1.SetActive(true);
            EnableObject1 = null;
        }
        currentObject!.SetActive(true);
        GameManager.manager!.MuteSounds();
        Time.Scale = 0f;
        isActivated = true;
    }

    public void End()
    {
        isActivated = false;
        counter = 0;
        currentGUide += 1;
        DeactivateBlinker();
        guideAnimator.SetTrigger(isTop ? TopBack : MiddleBack);
    }

    public void DeactivateBlinker()
    {
        GameManager.manager!.UnMuteSounds();
        Time.Scale = 1f;
        currentObject!.SetActive(false);
        switch (currentGUide)
        {
            case 1: CallLater(nameof(ButtonsGuide), 1.5f); break;
            case 2: CallLater(nameof(BrakeGuide), 2.2f); break;
            case 3: CallLater(nameof(DriftAngleGuide), 3.8f); break;
            case 4: CallLater(nameof(DriftTextGuide), 6.5f); break;
        }
    }

    /// <summary>Dismisses the guide showing; it ends on the next frame.</summary>
    public void EndGuide() => endGuide = true;

    public void Delay()
    {
        LoadingScript.Home = true;
        Engine.LoadScene(SceneNames.Loading);
    }
}
