/*
 * Checks quoted text values in the settings file: how they are parsed, that they survive a rewrite
 * caused by an integer, and how SettingsOverlay lays values for one run over the saved ones. Write
 * puts raw text on disk and opens a store on it, and the tests reopen the file with a new store to
 * see what was really saved.
 */
using Ragbox.Engine.Platform;

namespace Ragbox.Tests.Platform;

/// <summary>Text settings (download addresses) live beside the game's integers without costing either.</summary>
public class TextSettingsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragbox-text-settings-" + Guid.NewGuid().ToString("N"));
    private string File => Path.Combine(dir, "settings.txt");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// The content has to be on disk before the store is constructed, since that is when it is
    /// read.
    /// </summary>
    private FileSettingsStore Write(string content)
    {
        Directory.CreateDirectory(dir);
        System.IO.File.WriteAllText(File, content);
        return new FileSettingsStore(File);
    }

    /// <summary>
    /// Spaces around the line, the key and the equals sign are dropped, but those inside the quotes
    /// stay. The first equals sign ends the key, so the ones in an address belong to the value. An
    /// empty text is a value of its own and does not give way to the default.
    /// </summary>
    [Theory]
    // file line                                            key            text read back
    [InlineData("promo.feed=\"http://127.0.0.1:8/newAndroidAds.txt\"", "promo.feed", "http://127.0.0.1:8/newAndroidAds.txt")]
    [InlineData("  promo.feed = \"http://h/a?b=1&c=\"2\"\"  ", "promo.feed", "http://h/a?b=1&c=\"2\"")] // first to last quote
    [InlineData("promo.userAgent=\"Mozilla / 5.0 (X)  \"", "promo.userAgent", "Mozilla / 5.0 (X)  ")]
    [InlineData("promo.feed=\"\"", "promo.feed", "")]
    [InlineData("promo.feed=7", "promo.feed", "default")] // an integer is no text
    public void A_quoted_value_reads_as_text_and_the_integers_beside_it_still_read(string line, string key, string text)
    {
        var store = Write($"bg=3\n{line}\nmode=1\n");

        Assert.False(store.LoadedCorrupt);
        Assert.Equal(text, store.GetString(key, "default"));
        // The integers sit before and after the tested line, so a parser that stopped at it would
        // lose mode.
        Assert.Equal((3, 1), (store.GetInt("bg"), store.GetInt("mode")));
        // This holds for the integer row too: the key exists although it has no text to give.
        Assert.True(store.HasKey(key));
    }

    /// <summary>
    /// A value must be an integer or have both quotes. Anything else spoils the file, and the text
    /// falls back to the caller's default.
    /// </summary>
    [Theory]
    [InlineData("promo.feed=\"unterminated\nbg=2\n")]
    [InlineData("promo.feed=http://no-quotes\n")]
    public void A_text_without_its_quotes_is_a_corrupt_file(string content)
    {
        var store = Write(content);
        Assert.True(store.LoadedCorrupt);
        Assert.Equal("none", store.GetString("promo.feed", "none"));
    }

    [Fact]
    public void Texts_set_by_hand_survive_the_game_rewriting_its_integers()
    {
        var store = Write("# my addresses\npromo.feed=\"http://127.0.0.1:8/a.txt\"\nbg=1\n");

        // Saving one integer rewrites the file, so the store has to write the text back as well.
        store.SetInt("bg", 2);
        var again = new FileSettingsStore(File);

        Assert.Equal("http://127.0.0.1:8/a.txt", again.GetString("promo.feed"));
        Assert.Equal(2, again.GetInt("bg"));
        // A line break inside a text would become a second line, here "bg=3", and change another
        // setting on the next load. SetString refuses it, and the file still says 2.
        Assert.Throws<ArgumentException>(() => again.SetString("promo.feed", "http://a\nbg=3"));
        Assert.Equal(2, new FileSettingsStore(File).GetInt("bg"));
    }

    [Fact]
    public void Texts_for_one_run_win_without_being_written()
    {
        var file = Write("promo.feed=\"http://127.0.0.1:8/saved.txt\"\nbg=2\n");
        // Lookup goes to these values first, then to the file store, then to the caller's
        // fallback.
        var run = new SettingsOverlay(file, new Dictionary<string, string> { ["promo.feed"] = "http://127.0.0.1:8/run.txt" });

        Assert.Equal("http://127.0.0.1:8/run.txt", run.GetString("promo.feed"));
        Assert.Equal("fallback", run.GetString("promo.links", "fallback"));
        // Integers pass through to the file. That save is also the moment when the run's address
        // could leak into it, so the saved one is checked afterwards.
        run.SetInt("bg", 3);

        var saved = new FileSettingsStore(File);
        Assert.Equal("http://127.0.0.1:8/saved.txt", saved.GetString("promo.feed"));
        Assert.Equal(3, saved.GetInt("bg"));
        // A key with an equals sign could not be read back from a "key=value" line, so the overlay
        // rejects it at construction.
        Assert.Throws<ArgumentException>(() => new SettingsOverlay(file, new Dictionary<string, string> { ["a=b"] = "x" }));
    }
}
