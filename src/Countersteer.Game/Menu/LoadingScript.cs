using Countersteer.Engine;
using Countersteer.Game.Services;

namespace Countersteer.Game.Menu;

/// <summary>
/// The loading scene: puts the time scale back to 1, chooses the next scene (the garage on the way home, with an
/// advertisement, else the chosen environment's) and loads it 1.5 seconds later.
/// </summary>
public sealed class LoadingScript : Component
{
    /// <summary>How long the loading scene shows before it moves on, in seconds.</summary>
    public const float Wait = 1.5f;

    /// <summary>The next loading scene returns to the garage, showing an advertisement on the way.</summary>
    public static bool Home;

    /// <summary>The scene to load; empty until the scene starts.</summary>
    public string name = "";

    protected override void OnStart()
    {
        // A race left from its pause menu arrives with the game frozen, which would also freeze the delay below.
        Time.Scale = 1f;
        if (Home)
        {
            ShowBetweenRaceAdvertisement();
            Home = false;
            name = SceneNames.Garage;
        }
        else
        {
            name = SceneNames.Environments[MainMenuHandler.EnviromentNumber];
        }
        // Built meanwhile where the host can, so the switch after the wait is short.
        Engine.PrepareScene(name);
        CallLater(nameof(LoadScene), Wait);
    }

    public void LoadScene() => Engine.LoadScene(name);

    /// <summary>Between races: the video network's card when it has one ready, else the still card.</summary>
    private static void ShowBetweenRaceAdvertisement()
    {
        if (VideoAddsManager.Instance!.isVideoRead()) VideoAddsManager.Instance.ShowVideo();
        else AddsManager.addmanager!.ShowInter();
    }
}
