/*
 * Checks what the garage asks of the leaderboard service, using a RecordingGameServices that keeps
 * the sign-ins, reports and openings for comparison. The tests build their own GarageFixture,
 * because the service has to be in place before the menu first starts: signing in and the first
 * report belong to that first visit.
 */
using Countersteer.Game.Menu;
using Countersteer.Game.Services;
using Countersteer.Game.Tests.Services;

namespace Countersteer.Game.Tests.Menu;

public sealed class MainMenuHandlerLeaderboardTests
{
    [Fact]
    public void Many_garage_visits_in_one_process_sign_in_once_and_report_the_total_every_time()
    {
        var services = new RecordingGameServices();
        using var garage = new GarageFixture(store => store.SetInt(SavedKeys.TotalPoints, 0), services);
        // By now the first visit has already reported 0. The two visits that follow report 7300
        // each, which makes three reports from a single sign-in.
        garage.Store.SetInt(SavedKeys.TotalPoints, 7300);
        garage.Revisit();
        garage.Revisit();

        Assert.Equal(1, services.SignInRequests);
        Assert.Single(services.Initialized);
        Assert.Equal(new GameServicesConfiguration(true, true, false, true), services.Initialized[0]);
        // A total of 0, before any race, goes out too.
        Assert.Equal([0L, 7300L, 7300L], services.Reports.Select(r => r.Score));
        Assert.All(services.Reports, r => Assert.Equal(GameServices.Settings.ReportLeaderboardId, r.LeaderboardId));
        Assert.True(MainMenuHandler.LeaderLogged);
    }

    [Fact]
    public void Signed_in_the_button_opens_the_shown_leaderboard()
    {
        var services = new RecordingGameServices();
        using var garage = new GarageFixture(services: services);
        garage.Click("Leaderboard");
        Assert.Equal([GameServices.Settings.ShownLeaderboardId], services.Shown);
        Assert.False(garage.Menu.LeaderErrorMessage.ActiveSelf);
    }

    [Fact]
    public void With_sign_in_declined_the_button_shows_the_notice_for_a_second_and_a_half_each_time()
    {
        var services = new RecordingGameServices { SignInSucceeds = false };
        using var garage = new GarageFixture(services: services);
        // The second press shows that the notice and its time start afresh, and that a refused
        // sign-in is not asked for again.
        for (var press = 0; press < 2; press++)
        {
            garage.Click("Leaderboard");
            Assert.True(garage.Menu.LeaderErrorMessage.ActiveSelf);
            // 1.4 s is just short of the second and a half, and 1.4 + 0.2 = 1.6 s is just past it.
            garage.Runner.RunFor(1.4f, GarageFixture.Frame);
            Assert.True(garage.Menu.LeaderErrorMessage.ActiveSelf);
            garage.Runner.RunFor(0.2f, GarageFixture.Frame);
            Assert.False(garage.Menu.LeaderErrorMessage.ActiveSelf);
        }
        Assert.Empty(services.Shown);
        Assert.Equal(1, services.SignInRequests);
    }
}
