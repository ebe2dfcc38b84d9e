using Countersteer.Engine;
using Countersteer.Engine.Audio;
using Countersteer.Engine.UI;

namespace Countersteer.Game.Menu;

// The settings panel's switches and control schemes, the credits, the two links and the exit.
public sealed partial class MainMenuHandler
{
    private static readonly Colour Chosen = new(1f, 1f, 1f, 1f);
    private static readonly Colour NotChosen = new(1f, 1f, 1f, 0.2f);

    // Each switch shows its left cap when off and its right cap when on.
    public SceneObject MusicLeftCap = null!;
    public SceneObject MusicRightCap = null!;
    public SceneObject SoundLeftCap = null!;
    public SceneObject SoundRightCap = null!;
    public SceneObject SkidLeftCap = null!;
    public SceneObject SkidRightCap = null!;
    /// <summary>The menu music: an object with an audio source, silent while hidden.</summary>
    public SceneObject MenuMusic = null!;
    /// <summary>The pictures of the three control schemes: buttons, steering wheel, tilt.</summary>
    public Image ButtonImage = null!;
    public Image SteerImage = null!;
    public Image AccelImage = null!;
    public SceneObject settingsPanel = null!;
    public SceneObject CreditsPanel = null!;
    public SceneObject ExitPanel = null!;
    /// <summary>The privacy-policy page and the game's store page.</summary>
    public string PolicyAddress = "";
    public string StoreAddress = "";

    private void ApplySavedSettings()
    {
        // A stored 0 turns the switch off through its own toggle, which redraws it and writes the 0 again.
        if (Store.GetInt(SavedKeys.Music) == 0)
        {
            isMusicOn = true;
            MusicButton();
        }
        if (Store.GetInt(SavedKeys.Sounds) == 0)
        {
            isSoundsOn = true;
            SoundButton();
        }
        if (Store.GetInt(SavedKeys.Skids) == 0)
        {
            isSkidOn = true;
            SkidsButton();
        }
        if (!Store.HasKey(SavedKeys.Controller)) return;
        currentController = Store.GetInt(SavedKeys.Controller);
        switch (currentController)
        {
            case 2: SelectAccel(); break;
            case 1: SelectSteer(); break;
            case 0: SelectButtons(); break;
        }
    }

    public void MusicButton()
    {
        isMusicOn = !isMusicOn;
        if (isMusicOn)
        {
            MusicLeftCap.SetActive(false);
            MusicRightCap.SetActive(true);
            Store.SetInt(SavedKeys.Music, 1);
            MenuMusic.SetActive(true);
            MenuMusic.GetComponent<AudioSource>()?.Play();
        }
        else
        {
            MusicLeftCap.SetActive(true);
            MusicRightCap.SetActive(false);
            Store.SetInt(SavedKeys.Music, 0);
            MenuMusic.SetActive(false);
        }
    }

    public void SoundButton()
    {
        isSoundsOn = !isSoundsOn;
        SoundLeftCap.SetActive(!isSoundsOn);
        SoundRightCap.SetActive(isSoundsOn);
        Store.SetInt(SavedKeys.Sounds, isSoundsOn ? 1 : 0);
    }

    public void SkidsButton()
    {
        isSkidOn = !isSkidOn;
        SkidLeftCap.SetActive(!isSkidOn);
        SkidRightCap.SetActive(isSkidOn);
        if (!isSkidOn) Log.Info("settings zeop)");
        Store.SetInt(SavedKeys.Skids, isSkidOn ? 1 : 0);
    }

    public void SelectButtons() => SelectScheme(0, ButtonImage);

    public void SelectSteer() => SelectScheme(1, SteerImage);

    public void SelectAccel() => SelectScheme(2, AccelImage);

    private void SelectScheme(int scheme, Image chosen)
    {
        currentController = scheme;
        ButtonImage.Colour = NotChosen;
        SteerImage.Colour = NotChosen;
        AccelImage.Colour = NotChosen;
        chosen.Colour = Chosen;
        Store.SetInt(SavedKeys.Controller, scheme);
    }

    public void SettingsButton() => settingsPanel.SetActive(true);

    public void SettingsBack() => settingsPanel.SetActive(false);

    public void CreditsButton() => CreditsPanel.SetActive(true);

    public void CreditsBack() => CreditsPanel.SetActive(false);

    /// <summary>Opens the privacy policy in the browser; the system services open only http and https addresses.</summary>
    public void OpenPolicy() => Engine.Services.OpenUrl(PolicyAddress);

    /// <summary>Opens the game's store page.</summary>
    public void RateUs() => Engine.Services.OpenUrl(StoreAddress);

    public void Exit() => ExitPanel.SetActive(true);

    public void ExitYes() => Engine.Services.Quit();

    public void ExitNo() => ExitPanel.SetActive(false);
}
