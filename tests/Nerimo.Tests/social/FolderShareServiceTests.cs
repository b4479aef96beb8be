/*
 * Checks that sharing through FolderShareService writes the picture and text as files into its
 * folder, answers the callback and tells the player in a dialog. Each test builds a SocialTestBed,
 * which supplies the host, dialogs and clipboard, shares once, runs one frame, and then reads the
 * dialog and, where it matters, the folder and the result. The target paths lie in a temporary
 * directory made for each test case and deleted by Dispose. Notices are compared word for word in
 * German.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Social;

[Collection("Social")]
public sealed class FolderShareServiceTests : IDisposable
{
    private readonly string _dir = TestBed.NewTempDir("nerimo-share-");

    public void Dispose() => TestBed.DeleteDir(_dir);

    [Fact]
    public void ShareWritesPictureAndTextCopiesToTheClipboardAndTellsWhere()
    {
        using var bed = new SocialTestBed();
        var folder = Path.Combine(_dir, "share");
        var service = new FolderShareService(folder);
        var picture = new Picture(2, 2);
        picture.SetPixel(1, 1, 200, 10, 10);
        ServiceResult? result = null;
        // A text that looks like a path must not steer where files go.
        service.Share(new ShareRequest { Text = "../../etc/Ich habe 5 Punkte", Url = "https://example.org", Images = new[] { picture } }, r => result = r);
        // The result, the files and the dialog are looked at only after this frame, so the service
        // need not answer inside Share.
        bed.Host.RunFrame();

        Assert.NotNull(result);
        Assert.True(result.Success);
        var text = Assert.Single(Directory.GetFiles(folder, "*.txt"));
        // Text and link are joined by one space. The file ends with a line break, which the
        // clipboard copy lacks.
        Assert.Equal("../../etc/Ich habe 5 Punkte https://example.org" + Environment.NewLine, File.ReadAllText(text));
        var png = Assert.Single(Directory.GetFiles(folder, "*.png"));
        Assert.Equal(picture.EncodePng(), File.ReadAllBytes(png));
        Assert.Equal("../../etc/Ich habe 5 Punkte https://example.org", NativeServices.Clipboard.Found().GetText());
        Assert.Equal("Bild und Text liegen im Ordner " + folder + ". Text und Link sind in der Zwischenablage.", bed.Dialogs.Top!.Message);
    }

    /// <summary>
    /// An empty url shortens the clipboard sentence, and a missing picture shortens the folder
    /// sentence. The test puts the folder in place of {0}.
    /// </summary>
    [Theory]
    [InlineData(false, "https://example.org", "Der Text liegt im Ordner {0}. Text und Link sind in der Zwischenablage.")]
    [InlineData(false, "", "Der Text liegt im Ordner {0}. Der Text ist in der Zwischenablage.")]
    [InlineData(true, "", "Bild und Text liegen im Ordner {0}. Der Text ist in der Zwischenablage.")]
    public void TheNoticeSaysWhatWasWritten(bool withPicture, string url, string notice)
    {
        using var bed = new SocialTestBed();
        var folder = Path.Combine(_dir, "share");
        var images = withPicture ? new[] { new Picture(2, 2) } : Array.Empty<Picture>();
        new FolderShareService(folder).Share(new ShareRequest { Text = "Spiel mit", Url = url, Images = images }, _ => { });
        bed.Host.RunFrame();

        Assert.Equal(withPicture ? 1 : 0, Directory.GetFiles(folder, "*.png").Length);
        Assert.Equal(string.Format(notice, folder), bed.Dialogs.Top!.Message);
    }

    [Fact]
    public void UnwritableFolderAnswersFailureAndTellsThePlayer()
    {
        using var bed = new SocialTestBed();
        // An ordinary file already has the path that the service wants as its folder, so writing
        // beneath it fails without any change of permissions.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "x");
        ServiceResult? result = null;
        new FolderShareService(blocker).Share(new ShareRequest { Text = "t" }, r => result = r);
        bed.Host.RunFrame();
        Assert.NotNull(result);
        Assert.False(result.Success);
        Assert.Contains("cannot write to", result.ErrorMessage);
        Assert.Equal("Teilen fehlgeschlagen", bed.Dialogs.Top?.Title);
        Assert.Contains(blocker, bed.Dialogs.Top!.Message);
    }
}
