/// <summary>
/// The file "--screenshot" asks for, made ready before the window opens so that a folder that cannot be
/// made is reported at once, and checked after the run so that a screenshot that was not written is not
/// reported as success.
/// </summary>
internal static class ScreenshotTarget
{
    /// <summary>Why <paramref name="path"/> cannot be written; null once its folder exists and no old file stands in for it.</summary>
    public static string? Prepare(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
                Directory.CreateDirectory(folder);
            // An old picture left at the path would pass for this run's.
            File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write the screenshot {path}: {e.Message}";
        }
    }

    public static string? Check(string path) => File.Exists(path) ? null : $"the screenshot {path} was not written";
}
