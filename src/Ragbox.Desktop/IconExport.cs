using Ragbox.Game.Content.Art;

namespace Ragbox.Desktop;

/// <summary>
/// --render-icon: writes the icon in every size into a folder, for the release build to put
/// beside its desktop entry. Needs no window.
/// </summary>
internal static class IconExport
{
    /// <summary>Writes ragbox-16.png to ragbox-512.png; returns the exit status.</summary>
    public static int Write(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (int size in AppIcon.Sizes)
            {
                string path = Path.Combine(folder, AppIcon.FileName(size));
                string tmp = $"{path}.{Environment.ProcessId}.tmp";
                File.WriteAllBytes(tmp, AppIcon.Png(size));
                File.Move(tmp, path, overwrite: true);
            }
            Console.Error.WriteLine($"ragbox: icon written in {AppIcon.Sizes.Count} sizes to {folder}");
            return ExitStatus.Done;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ragbox: error: the icon cannot be written to {folder}: {ex.Message}");
            return ExitStatus.ScreenshotFailed;
        }
    }
}
