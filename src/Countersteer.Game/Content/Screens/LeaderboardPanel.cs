using System.Globalization;
using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Services;

namespace Countersteer.Game.Content.Screens;

/// <summary>
/// The leaderboard screen over a scene: a notice while the board is on its way or can't be had, then the top lines
/// with the player's own lit, and the player's rank and total underneath. Closed by its button or Escape.
/// </summary>
public sealed class LeaderboardPanel : Component
{
    public Text[] rankTexts = [];
    public Text[] nameTexts = [];
    public Text[] scoreTexts = [];
    public Image ownRow = null!;
    public Text message = null!;
    public Text playerRank = null!;
    public Text playerTotal = null!;
    /// <summary>The backdrop object that holds the whole screen.</summary>
    public SceneObject screen = null!;
    /// <summary>Row pitch on the card, for lighting the player's row.</summary>
    public float rowTop, rowPitch;

    private const int LongName = 16;

    private bool _closed;

    /// <summary>False once closed or once its scene has gone.</summary>
    public bool IsOpen => !_closed;

    protected override void OnDestroy() => _closed = true;

    /// <summary>Empties the lines and shows a notice in their place.</summary>
    public void ShowMessage(string text)
    {
        ClearRows();
        message.Value = text;
        playerRank.Value = "";
        playerTotal.Value = "";
    }

    public void Show(LeaderboardView view)
    {
        ClearRows();
        var count = Math.Min(view.Top.Count, rankTexts.Length);
        for (var i = 0; i < count; i++)
        {
            var entry = view.Top[i];
            rankTexts[i].Value = entry.Rank.ToString(CultureInfo.InvariantCulture);
            nameTexts[i].Value = entry.Name;
            // A name near the 24-character limit would run into a ten-digit total at the full size.
            nameTexts[i].FontSize = entry.Name.Length > LongName ? 18f : 26f;
            scoreTexts[i].Value = entry.Score.ToString(CultureInfo.InvariantCulture);
            if (entry == view.Player && !ownRow.Owner.ActiveSelf)
            {
                ownRow.Position = ownRow.Position with { Y = rowTop + i * rowPitch };
                ownRow.Owner.SetActive(true);
            }
        }
        message.Value = count == 0 ? "NO SCORES YET" : "";
        if (view.Player is { } own)
        {
            playerRank.Value = $"YOUR RANK  {own.Rank.ToString(CultureInfo.InvariantCulture)} OF {view.Players.ToString(CultureInfo.InvariantCulture)}";
            playerTotal.Value = "TOTAL  " + own.Score.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            playerRank.Value = "NOT ON THE BOARD YET";
            playerTotal.Value = "";
        }
    }

    /// <summary>Takes the screen off the scene.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Scene.Destroy(screen);
    }

    private void ClearRows()
    {
        for (var i = 0; i < rankTexts.Length; i++)
        {
            rankTexts[i].Value = "";
            nameTexts[i].Value = "";
            scoreTexts[i].Value = "";
        }
        ownRow.Owner.SetActive(false);
    }
}
