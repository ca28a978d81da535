/*
 * Picks the data folder from three sources in turn: an explicit override, then XDG_DATA_HOME, then
 * .local/share under the user's home.
 */
namespace Campus;

/// <summary>Where settings, saves and the log live.</summary>
public static class DataFolder
{
    /// <summary>
    /// Only works out the path; it does not create the folder.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is passed over like a blank one, so the result does not depend
        // on the working directory.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "campus");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "campus");
    }
}
