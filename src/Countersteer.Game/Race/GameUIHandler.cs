using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Engine.UI;
using Countersteer.Game.Menu;

namespace Countersteer.Game.Race;

/// <summary>
/// The race menu: picks the race's music, applies the saved music, sound and skid-mark switches and the control
/// scheme when the race starts, then serves the race screen's buttons: pause and resume, the settings panel with
/// its switches and scheme choice, back to the garage and restart. The end of the race and the results panel are
/// in GameUIHandler.Finish.cs.
/// </summary>
public sealed partial class GameUIHandler : Component
{
    private static readonly Colour Chosen = new(1f, 1f, 1f, 1f);
    private static readonly Colour NotChosen = new(1f, 1f, 1f, 0.2f);

    /// <summary>The music track of this race: child number of <see cref="MusicContainer"/>.</summary>
    public int currentMusic;
    /// <summary>Its children are the music tracks, each an object with an audio source that plays when activated.</summary>
    public Transform MusicContainer = null!;
    // The results panel's figures.
    public Text? angle;
    public Text? total;
    public Text? lost;
    public Text? earned;
    public Text? position;
    /// <summary>The scheme choices of the settings panel: tilt, steering wheel, buttons.</summary>
    public Image AccelImage = null!;
    public Image SteerImage = null!;
    public Image ButtonImage = null!;
    /// <summary>The on-screen controls of the tilt, buttons and steering-wheel schemes.</summary>
    public SceneObject AccelPanel = null!;
    public SceneObject ButtonsPanel = null!;
    public SceneObject SteerPanel = null!;
    public SceneObject PausePanel = null!;
    public SceneObject? FinishPanel;
    public SceneObject SettingsPanel = null!;
    /// <summary>The race screen: display and controls.</summary>
    public SceneObject Gameplay = null!;
    // Each switch shows its left knob when off and its right knob when on.
    public SceneObject SoundLeftCap = null!;
    public SceneObject SoundRightCap = null!;
    public SceneObject MusicLeftCap = null!;
    public SceneObject MusicRightCap = null!;
    public SceneObject SkidLeftCap = null!;
    public SceneObject SkidRightCap = null!;
    public SceneObject? DoubleScoreButton;
    /// <summary>The three opponents' displays.</summary>
    public SceneObject op1 = null!;
    public SceneObject op2 = null!;
    public SceneObject op3 = null!;

    protected override void OnStart()
    {
        // 2 only on a draw of exactly 2.0.
        currentMusic = (int)Random.Range(0f, 2f);
        if (MainMenuHandler.isMusicOn) Track().SetActive(true);
        AccelPanel.SetActive(false);
        SteerPanel.SetActive(false);

        // A missing key reads 0: the switch is turned on here only for its toggle to turn it off again.
        if (Store.GetInt(SavedKeys.Music) == 0)
        {
            MainMenuHandler.isMusicOn = true;
            MusicButton();
        }
        if (Store.GetInt(SavedKeys.Sounds) == 0)
        {
            MainMenuHandler.isSoundsOn = true;
            SoundButton();
        }
        if (Store.GetInt(SavedKeys.Skids) == 0)
        {
            MainMenuHandler.isSkidOn = true;
            SkidsButton();
        }

        switch (MainMenuHandler.currentController)
        {
            case 2: SelectAccel(); break;
            case 1: SelectSteer(); break;
            case 0: SelectButtons(); break;
        }
        if (!MainMenuHandler.isBot)
        {
            op1.SetActive(false);
            op2.SetActive(false);
            op3.SetActive(false);
        }
        changeController();
    }

    public void MusicButton()
    {
        MainMenuHandler.isMusicOn = !MainMenuHandler.isMusicOn;
        if (MainMenuHandler.isMusicOn)
        {
            MusicLeftCap.SetActive(false);
            MusicRightCap.SetActive(true);
            Store.SetInt(SavedKeys.Music, 1);
            var track = Track();
            track.GetComponent<AudioSource>()?.Play();
            track.SetActive(true);
        }
        else
        {
            MusicLeftCap.SetActive(true);
            MusicRightCap.SetActive(false);
            Store.SetInt(SavedKeys.Music, 0);
            Track().SetActive(false);
        }
    }

    public void SoundButton()
    {
        MainMenuHandler.isSoundsOn = !MainMenuHandler.isSoundsOn;
        SoundLeftCap.SetActive(!MainMenuHandler.isSoundsOn);
        SoundRightCap.SetActive(MainMenuHandler.isSoundsOn);
        Store.SetInt(SavedKeys.Sounds, MainMenuHandler.isSoundsOn ? 1 : 0);
    }

    public void SkidsButton()
    {
        MainMenuHandler.isSkidOn = !MainMenuHandler.isSkidOn;
        SkidLeftCap.SetActive(!MainMenuHandler.isSkidOn);
        SkidRightCap.SetActive(MainMenuHandler.isSkidOn);
        Store.SetInt(SavedKeys.Skids, MainMenuHandler.isSkidOn ? 1 : 0);
    }

    public void SelectButtons()
    {
        MainMenuHandler.currentController = 0;
        AccelImage.Colour = NotChosen;
        SteerImage.Colour = NotChosen;
        ButtonImage.Colour = Chosen;
        changeController();
        Store.SetInt(SavedKeys.Controller, 0);
    }

    public void SelectSteer()
    {
        MainMenuHandler.currentController = 1;
        AccelImage.Colour = NotChosen;
        SteerImage.Colour = Chosen;
        ButtonImage.Colour = NotChosen;
        Store.SetInt(SavedKeys.Controller, 1);
        changeController();
    }

    public void SelectAccel()
    {
        MainMenuHandler.currentController = 2;
        AccelImage.Colour = Chosen;
        SteerImage.Colour = NotChosen;
        ButtonImage.Colour = NotChosen;
        Store.SetInt(SavedKeys.Controller, 2);
        changeController();
    }

    /// <summary>Shows the on-screen controls of the current scheme only; an unknown scheme changes nothing.</summary>
    public void changeController()
    {
        switch (MainMenuHandler.currentController)
        {
            case 0: ShowPanels(accel: false, buttons: true, steer: false); break;
            case 1: ShowPanels(accel: false, buttons: false, steer: true); break;
            case 2: ShowPanels(accel: true, buttons: false, steer: false); break;
            case 3: ShowPanels(accel: false, buttons: false, steer: false); break;
        }
    }

    public void GamePause()
    {
        Time.Scale = 0f;
        if (MainMenuHandler.isSoundsOn) GameManager.manager!.MuteSounds();
        Gameplay.SetActive(false);
        PausePanel.SetActive(true);
    }

    public void ResumeGame()
    {
        Time.Scale = 1f;
        if (MainMenuHandler.isSoundsOn) GameManager.manager!.UnMuteSounds();
        Gameplay.SetActive(true);
        PausePanel.SetActive(false);
    }

    /// <summary>Opens the settings panel; the game stays frozen.</summary>
    public void Settings()
    {
        SettingsPanel.SetActive(true);
        PausePanel.SetActive(false);
    }

    /// <summary>Closes the settings panel straight back into the race, not to the pause panel.</summary>
    public void SettingsBack()
    {
        if (MainMenuHandler.isSoundsOn) GameManager.manager!.UnMuteSounds();
        SettingsPanel.SetActive(false);
        Gameplay.SetActive(true);
        Time.Scale = 1f;
    }

    /// <summary>Home to the garage through the loading scene, which resets the time scale.</summary>
    public void MainMenu()
    {
        LoadingScript.Home = true;
        Engine.LoadScene(SceneNames.Loading);
    }

    /// <summary>Reloads the race scene, running: a restart from the paused race must not open frozen.</summary>
    public void Restart()
    {
        Time.Scale = 1f;
        Engine.LoadScene(Engine.ActiveScene.Name);
    }

    private SceneObject Track() => MusicContainer.GetChild(currentMusic).Owner;

    private void ShowPanels(bool accel, bool buttons, bool steer)
    {
        AccelPanel.SetActive(accel);
        ButtonsPanel.SetActive(buttons);
        SteerPanel.SetActive(steer);
    }
}
