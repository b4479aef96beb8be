using com.quorvat.tools.toolkit;

namespace com.quorvat.tools.velk;

/// <summary>
/// Where the localization table comes from, for example an online spreadsheet. The answer is the
/// table document: {"Loca":[{"key":"…","German":"…","English":"…"}]}.
/// </summary>
public interface ILocaTableSource
{
    /// <summary>Resolves with the table document's JSON text; rejected when it cannot be had.</summary>
    PromiseAction<string> LoadLocaTable();
}
