/*
 * Lists language values; Unknown is 0, so an unset field reads as Unknown.
 */
namespace Nerimo.Platform;

/// <summary>Device languages.</summary>
public enum SystemLanguage
{
    Unknown,
    German,
    English,
    French,
    Spanish,
    Italian,
    Dutch,
    Polish,
    Portuguese,
}
