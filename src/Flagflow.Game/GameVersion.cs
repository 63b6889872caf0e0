using System.Reflection;

namespace Flagflow.Game;

/// <summary>The version the build was stamped with (one place: the repository's Directory.Build.props).</summary>
public static class GameVersion
{
    public static string Text =>
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
