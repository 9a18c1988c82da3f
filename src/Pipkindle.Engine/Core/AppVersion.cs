using System.Reflection;

namespace Pipkindle.Engine;

/// <summary>The app's version string.</summary>
public static class AppVersion
{
    public const string Default = "1.0.0";
    public static string Current
    {
        get
        {
            var v = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (string.IsNullOrEmpty(v)) return Default;
            int plus = v.IndexOf('+');
            return plus > 0 ? v[..plus] : v;
        }
    }
}
