using System.Reflection;

namespace Nerimo.Server;

/// <summary>The release number (from Directory.Build.props), as <c>nerimo-server --version</c> prints it.</summary>
public static class ServiceVersion
{
    public const string Flag = "--version";

    public static string Text
    {
        get
        {
            var info = typeof(ServiceVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            // The build appends "+<commit>"; the release number is what a host compares.
            int plus = info.IndexOf('+');
            return plus < 0 ? info : info[..plus];
        }
    }
}
