using Xunit;

namespace Nerimo.Tests;

/// <summary>Fails a test with a clear message where a lookup came back empty, instead of a null dereference later on.</summary>
public static class Lookup
{
    public static T Found<T>(this T? value) where T : class
    {
        Assert.NotNull(value);
        return value;
    }
}
