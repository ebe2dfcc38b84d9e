using Countersteer.Engine;

namespace Countersteer.Game.Menu;

/// <summary>
/// The garage menu. Its static fields are the shared selection state: the player's choices, carried from the
/// garage into the loading, race and tutorial scenes and back, alive for the whole process.
/// </summary>
public sealed class MainMenuHandler : Component
{
    /// <summary>1 once the game-services client is set up in this process.</summary>
    public static int First;
    public static bool LeaderLogged;
    /// <summary>Paint of the car being raced.</summary>
    public static Colour carColor;
    public static bool isSkidOn = true;
    public static bool isMusicOn = true;
    public static bool isSoundsOn = true;
    /// <summary>Compete (three bots) rather than solo.</summary>
    public static bool isBot;
    /// <summary>The balance in memory; every change is followed at once by writing "DriftPoitns".</summary>
    public static int CurrentDiftPoints;
    /// <summary>0 steer buttons, 1 steering wheel, 2 tilt; 3 means no controls.</summary>
    public static int currentController;
    /// <summary>0 to 7.</summary>
    public static int EnviromentNumber;
    /// <summary>Carousel index, 0 to 19; the same index in every race scene's car list.</summary>
    public static int currentCar;

    /// <summary>The values at process start.</summary>
    internal static void ResetSharedState()
    {
        First = 0;
        LeaderLogged = false;
        carColor = default;
        isSkidOn = true;
        isMusicOn = true;
        isSoundsOn = true;
        isBot = false;
        CurrentDiftPoints = 0;
        currentController = 0;
        EnviromentNumber = 0;
        currentCar = 0;
        LoadingScript.Home = false;
    }
}
