/*
 * Checks the two halves of sharing: asking for the storage permission through a dialog of the
 * game, and handing text, link and picture to the native share service. The tests set the headless
 * permission, dialog and share services of a SocialTestBed, call SocialWrapper's static methods,
 * run frames and read the recorded answers and the log. WithScene is needed first, as it adds the
 * SocialWrapper component to the scene.
 */
using com.quorvat.tools.social;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Social;

[Collection("Social")]
public class SharingTests
{
    private const string Title = "Berechtigung notwendig";
    private const string Message = "Das Game benötigt Schreibrechte, um die native Teilen-Funktion zu verwenden.";

    /// <summary>
    /// Starts a permission request and returns the list its callback will fill. The list may still
    /// be empty on return; each answer carries the engine time, so a test can check the number of
    /// answers as well as their delay.
    /// </summary>
    private static List<(bool Value, double Time)> Request(SocialTestBed bed)
    {
        var answers = new List<(bool, double)>();
        SocialWrapper.RequestForSharingDialog(Title, Message, "Erteilen", "Abbrechen", ok => answers.Add((ok, bed.Host.Engine.Time)));
        return answers;
    }

    [Fact]
    public void HeldPermissionAnswersTrueAtOnceWithoutADialog()
    {
        using var bed = new SocialTestBed().WithScene();
        var answers = Request(bed);
        Assert.Equal(new[] { true }, answers.Select(a => a.Value));
        Assert.Empty(bed.Dialogs.OpenDialogs);
        // The count shows that the system was not asked again for a permission already held.
        Assert.Equal(0, bed.Permissions.RequestCount);
    }

    [Fact]
    public void CancelledDialogAnswersFalseOnce()
    {
        using var bed = new SocialTestBed().WithScene();
        bed.Permissions.GrantedByDefault = false;
        var answers = Request(bed);
        var dialog = bed.Dialogs.Top;
        Assert.NotNull(dialog);
        Assert.Equal((Title, Message), (dialog.Title, dialog.Message));
        Assert.Equal(new[] { "Erteilen", "Abbrechen" }, dialog.ButtonLabels);

        Assert.True(bed.Dialogs.Press("Abbrechen"));
        // The extra frames would reveal a second, late answer.
        bed.Host.RunFrames(10);
        Assert.Equal(new[] { false }, answers.Select(a => a.Value));
        Assert.True(Log.Contains(LogLevel.Info, "Abbrechen button pressed"));
        Assert.Equal(0, bed.Permissions.RequestCount);
    }

    /// <summary>
    /// The two outcomes differ in timing. A grant is answered at least 0.125 s after the system's
    /// reply, on the first frame past that time, while a refusal is answered in the same frame as
    /// the reply.
    /// </summary>
    [Theory]
    [InlineData(PermissionGrantState.Granted, true)]
    [InlineData(PermissionGrantState.Denied, false)]
    public void SystemRequestAnswersOnceGrantedAfterTheDelayRefusedAtOnce(PermissionGrantState answer, bool expected)
    {
        using var bed = new SocialTestBed().WithScene();
        bed.Permissions.GrantedByDefault = false;
        bed.Permissions.Answer = answer;
        var answers = Request(bed);
        Assert.True(bed.Dialogs.Press("Erteilen"));
        Assert.Equal(1, bed.Permissions.RequestCount);

        // Stays at -1 if the reply is not logged; a refusal would then give a wait above zero and
        // fail the check below.
        double answeredAt = -1;
        Log.Written += OnLog;
        try { bed.Host.RunFrames(20); }
        finally { Log.Written -= OnLog; }

        Assert.True(Log.Contains(LogLevel.Info, "RequestPermissions:" + AndroidPermissions.WriteExternalStorage + " / " + answer));
        Assert.Single(answers);
        Assert.Equal(expected, answers[0].Value);
        var waited = answers[0].Time - answeredAt;
        // The upper bound allows one frame, since the answer can come only on a frame, plus a
        // little for rounding.
        if (expected) Assert.InRange(waited, 0.125, 0.125 + bed.Host.Step + 1e-6);
        else Assert.Equal(0, waited);

        void OnLog(LogEntry e)
        {
            if (e.Message.StartsWith("RequestPermissions:", StringComparison.Ordinal)) answeredAt = bed.Host.Engine.Time;
        }
    }

    /// <summary>
    /// A null failure message lets the share succeed. Any other text makes it fail, and that text
    /// must appear in the warning.
    /// </summary>
    [Theory]
    [InlineData(null, LogLevel.Info, "Sharing started ")]
    [InlineData("no target", LogLevel.Warning, "Failed to share: no target")]
    public void ShareDialogCarriesTextLinkAndPictureAndLogsTheOutcome(string? failure, LogLevel level, string line)
    {
        using var bed = new SocialTestBed().WithScene();
        bed.Share.FailureMessage = failure;
        var picture = new Picture(4, 4);
        SocialWrapper.ShowSharingDialog("Ich habe 120 Punkte!", "https://example.org/nerimo", picture);
        bed.Host.RunFrames(2);
        var request = Assert.Single(bed.Share.Requests);
        Assert.Equal(("Ich habe 120 Punkte!", "https://example.org/nerimo"), (request.Text, request.Url));
        Assert.Same(picture, Assert.Single(request.Images));
        Assert.True(Log.Contains(level, line));
    }
}
