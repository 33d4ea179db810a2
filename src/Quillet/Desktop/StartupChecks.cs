namespace Quillet.Desktop;

/// <summary>Checks made before the window opens, so a run that cannot succeed says why at once instead of after rendering.</summary>
public static class StartupChecks
{
    /// <summary>Why a screenshot cannot be written to <paramref name="path"/>, or null when it can.</summary>
    public static string? ScreenshotProblem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"cannot write the screenshot to '{path}': {e.Message}";
        }
        if (Directory.Exists(full)) return $"cannot write the screenshot to {full}: it is a folder";
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir)) return $"cannot write the screenshot to {full}: no folder to put it in";
        // the nearest part of the path that exists must be a folder
        for (var d = dir; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            if (Directory.Exists(d)) break;
            if (File.Exists(d)) return $"cannot write the screenshot to {full}: {d} is a file, not a folder";
        }
        bool existed = File.Exists(full);
        try
        {
            Directory.CreateDirectory(dir);
            // open it as the writer will; a file made only for this test goes again
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return $"cannot write the screenshot to {full}: the system does not let a file be made there";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write the screenshot to {full}: {e.Message}";
        }
    }
}
