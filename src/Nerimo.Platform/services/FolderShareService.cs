using System.Globalization;

namespace Nerimo.Platform;

/// <summary>
/// Sharing on the desktop: the pictures go as PNG files and the text and link as a text file into
/// a share folder, text and link go to the clipboard, and a dialog tells the player where the files are.
/// File names come from the clock, never from the shared text.
/// </summary>
public sealed class FolderShareService : IShareService
{
    public string Folder { get; }

    /// <param name="folder">Where shared files go; defaults to "share" in the data folder.</param>
    public FolderShareService(string? folder = null) => Folder = folder ?? Path.Combine(Application.DataPath, "share");

    public void Share(ShareRequest request, Action<ServiceResult> callback)
    {
        ServiceResult result;
        try
        {
            result = Save(request ?? new ShareRequest());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            result = ServiceResult.Fail("cannot write to " + Folder + ": " + e.Message);
            Log.Error("FolderShareService: " + result.ErrorMessage);
            NativeServices.Dialogs?.ShowMessage("Teilen fehlgeschlagen",
                "Bild und Text konnten nicht im Ordner " + Folder + " gespeichert werden.", "OK", () => { });
        }
        ServiceAnswers.Post(0, () => callback?.Invoke(result));
    }

    private ServiceResult Save(ShareRequest request)
    {
        Directory.CreateDirectory(Folder);
        var stem = Path.Combine(Folder, "nerimo-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        int n = 1;
        var baseStem = stem;
        while (File.Exists(stem + ".txt")) stem = baseStem + "-" + n++;

        var combined = string.IsNullOrEmpty(request.Url) ? request.Text ?? string.Empty : (request.Text ?? string.Empty) + " " + request.Url;
        AtomicFile.WriteAllText(stem + ".txt", combined + Environment.NewLine);
        var images = request.Images ?? Array.Empty<Picture>();
        int pictures = 0;
        for (int i = 0; i < images.Count; i++)
        {
            if (images[i] == null) continue;
            AtomicFile.WriteAllBytes(stem + (i == 0 ? "" : "-" + (i + 1)) + ".png", images[i].EncodePng());
            pictures++;
        }
        var clipboard = NativeServices.Clipboard;
        clipboard?.SetText(combined);
        Log.Info("FolderShareService: shared to " + stem + ".txt");
        // The notice names only what was really written.
        var notice = pictures > 0
            ? PlatformTexts.Get("share.noticePicture", "Bild und Text liegen im Ordner {0}.")
            : PlatformTexts.Get("share.noticeText", "Der Text liegt im Ordner {0}.");
        notice = notice.Replace("{0}", Folder);
        if (clipboard != null)
            notice += " " + (string.IsNullOrEmpty(request.Url)
                ? PlatformTexts.Get("share.clipboardText", "Der Text ist in der Zwischenablage.")
                : PlatformTexts.Get("share.clipboardLink", "Text und Link sind in der Zwischenablage."));
        NativeServices.Dialogs?.ShowMessage(PlatformTexts.Get("share.doneTitle", "Geteilt"), notice, PlatformTexts.Get("dialog.ok", "OK"), null);
        return ServiceResult.Ok();
    }
}
