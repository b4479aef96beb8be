using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Reads the localization table document from a resource shipped with the game, so texts work
/// without any online source. Answers within the call.
/// </summary>
public sealed class ResourceLocaTableSource : ILocaTableSource
{
    /// <summary>Resource path of the table document, without extension.</summary>
    public string Path { get; }

    public ResourceLocaTableSource(string path) => Path = path;

    public PromiseAction<string> LoadLocaTable()
    {
        var result = new PromiseAction<string>();
        var text = Resources.LoadText(Path);
        if (string.IsNullOrEmpty(text))
        {
            Log.Error("ResourceLocaTableSource: the localization table " + Path + " is missing or empty");
            result.Reject();
        }
        else result.Resolve(text);
        return result;
    }
}
