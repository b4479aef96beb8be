using com.quorvat.tools.social;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>The menu of a game without network: its score lines and the service commands' dialog. The cases share one game.</summary>
public class OfflineMenuTests : IClassFixture<OfflineGameFixture>
{
    private readonly GameTestBed _bed;

    public OfflineMenuTests(OfflineGameFixture fixture)
    {
        _bed = fixture.Bed;
        // A case that failed half-way must not leave its dialog to the next.
        Assert.False(((UiDialogPresenter)NativeServices.Dialogs!).IsShowing);
    }

    [Theory]
    [InlineData("showLeaderboards")]
    [InlineData("showAchievements")]
    [InlineData("logoutGameService")]
    public void WithoutNetworkTheServiceCommandsShowOnlyTheNoConnectionDialog(string command)
    {
        var views = ((LocalServiceViews)((LocalGameService)NativeServices.SignIn!).Views);
        _bed.Parts.Menu.ButtonClicked(command);
        _bed.Host.RunFrames(5);
        var dialogs = (UiDialogPresenter)NativeServices.Dialogs!;
        Assert.Equal("Keine Internetverbindung", dialogs.Title);
        Assert.Equal("Bitte versuche es später noch einmal.", dialogs.Message);
        Assert.Equal(new[] { "OK" }, dialogs.ButtonLabels);
        Assert.Null(views.OpenView);
        Assert.True(dialogs.Press("OK"));
        _bed.Host.RunFrame();
        Assert.False(dialogs.IsShowing);
    }

    [Fact]
    public void AnOfflineStartShowsTheScoreLinesOnTheFirstMenu()
    {
        _bed.Host.RunFrames(10);
        var menu = _bed.Parts.Menu;
        Assert.Equal("0", menu.TopScore.Text);
        Assert.NotEqual("...", menu.GlobalTopScore.Text);
    }
}
