using Raylib_cs;
using Ragbox.Engine.Core;
using Ragbox.Engine.Platform;
using Ragbox.Game.Content.Art;

namespace Ragbox.Desktop;

/// <summary>
/// Opens the window with the multisampling the settings ask for. Automatic needs the renderer's
/// name, which only an open window can tell, so the name seen last time is kept in the cache
/// folder and this launch's name is written back for the next one.
/// </summary>
internal static class WindowSetup
{
    private const string RendererNoteFile = "renderer.txt";

    public readonly record struct Opened(string? Renderer, bool Multisampled);

    /// <param name="overrideSetting">A command-line choice that wins over the settings file for this run.</param>
    public static Opened Open(int width, int height, string title, ConfigFlags flags, ISettingsStore settings,
        Multisampling? overrideSetting, string cacheFolder, ILog log)
    {
        var setting = overrideSetting ?? MultisamplingSetting.Read(settings);
        string notePath = Path.Combine(cacheFolder, RendererNoteFile);
        string? lastRenderer = ReadNote(notePath);
        bool msaa = MultisamplingSetting.Wanted(setting, lastRenderer);
        Raylib.SetConfigFlags(flags | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return new Opened(null, false);

        string? renderer = GlNative.Renderer();
        if (renderer != null && renderer != lastRenderer) WriteNote(notePath, renderer, log);
        return new Opened(renderer, msaa);
    }

    private static string? ReadNote(string path)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > 1024) return null;
            var text = File.ReadAllText(path).Trim();
            return text.Length == 0 ? null : text;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void WriteNote(string path, string renderer, ILog log)
    {
        string tmp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(tmp, renderer + "\n");
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only costs the next launch its guess; automatic then stays off once more.
            log.Info($"could not note the renderer in {path}: {ex.Message}");
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
