using System.Reflection;

namespace Pipkindle.Engine;

/// <summary>The app's version string, as set once in Directory.Build.props (without the commit suffix).</summary>
public static class AppVersion
{
    public static string Current { get; } = Read();

    static string Read()
    {
        var v = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return "0.0.0";
        int plus = v.IndexOf('+');
        return plus > 0 ? v[..plus] : v;
    }
}
