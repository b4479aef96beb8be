/*
 * Checks that a table fetched through the sheets connector ends up as text in the localization
 * manager, and that a load which yields no usable table ends in a rejected promise. The tests
 * build a GSheetsTestBed, start a load and, where a request goes out, play the service by handing
 * the bed an answer, which also runs the frame that delivers it. A source built without a
 * connector argument depends on the static GSheetsConnector.Singleton.
 */
using com.quorvat.tools.gsheets;
using com.quorvat.tools.toolkit;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.GSheets;

public class GSheetsLocaTableSourceTests
{
    [Fact]
    public void LocalizationManagerLoadsItsTableThroughTheConnector()
    {
        using var bed = new GSheetsTestBed();
        VelkLocalizationManager? manager = null;
        bed.Host.Engine.LoadScene(() =>
        {
            manager = new SceneObject("Localization").AddComponent<VelkLocalizationManager>();
            manager.TableSource = new GSheetsLocaTableSource("main", "Loca");
        });
        bed.Host.RunFrame(); // the manager starts and asks for the table
        Assert.Contains("type=Loca", bed.Transport.Last.Found().Body);

        bed.Answer("TBL_DATA\nLoca_ENDTYPE\n[{\"key\":\"start\",\"German\":\"Los\",\"English\":\"Go\"}]");
        Assert.NotNull(manager);
        Assert.True(manager.IsLoaded);
        Assert.Equal("Los", manager.GetText(SystemLanguage.German, "start"));
        Assert.Equal("Go", manager.GetText(SystemLanguage.English, "start"));
        VelkLocalizationManager.Singleton = null;
    }

    /// <summary>
    /// The three answers fail for different reasons: a refusal without a table, rows that are not
    /// JSON, and a table with no rows.
    /// </summary>
    [Theory]
    [InlineData("PASS_ERROR")]
    [InlineData("TBL_DATA\nLoca_ENDTYPE\nkey;German;English")]
    [InlineData("TBL_DATA\nLoca_ENDTYPE\n")]
    public void FailedOrUnusableAnswersRejectTheLoad(string answer)
    {
        using var bed = new GSheetsTestBed();
        var promise = new GSheetsLocaTableSource("main", "Loca", bed.Connector).LoadLocaTable();
        bed.Answer(answer);
        Assert.Equal(PromiseAction<string>.StateEnum.Rejected, promise.State);
        Assert.True(Log.Contains(LogLevel.Error, "GSheetsLocaTableSource: the table Loca could not be read"));
    }

    [Fact]
    public void WithoutAConnectorTheLoadIsRejectedAtOnce()
    {
        using var bed = new GSheetsTestBed();
        GSheetsConnector.Singleton = null;
        // No frame runs before the state is checked, so the rejection has to happen inside
        // LoadLocaTable itself.
        var promise = new GSheetsLocaTableSource("main", "Loca").LoadLocaTable();
        Assert.Equal(PromiseAction<string>.StateEnum.Rejected, promise.State);
    }
}
