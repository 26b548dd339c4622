/*
 * Checks how the multisampling choice is stored, read back, parsed from a word and combined with
 * the renderer's name into a yes or no. The storage tests go through FileSettingsStore on a real
 * file in a temporary folder, which Dispose removes; the Wanted and Parse tests are plain input
 * and output tables.
 */
using Ragbox.Engine.Platform;
using Ragbox.Game.Content.Art;

namespace Ragbox.Tests.Platform;

/// <summary>The multisampling choice survives a restart, and automatic skips it on software renderers only.</summary>
public sealed class MultisamplingSettingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row gets a folder of its own
    /// and rows cannot see each other's file.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragbox-msaa-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the file calls below are
    /// written out in full.
    /// </summary>
    private string File => Path.Combine(dir, "settings.txt");

    public void Dispose()
    {
        // A case that writes nothing leaves no folder behind, and deleting a missing one would
        // throw.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(Multisampling.Off)]
    [InlineData(Multisampling.On)]
    [InlineData(Multisampling.Automatic)]
    public void The_choice_round_trips_through_the_settings_file_beside_the_other_settings(Multisampling choice)
    {
        // The folder does not exist yet, so the store has to create it when it first saves.
        var store = new FileSettingsStore(File);
        store.SetInt("bg", 3);
        MultisamplingSetting.Write(store, choice);

        // A second store has only the file to go by, so the values cannot come from the first
        // one's memory.
        var reopened = new FileSettingsStore(File);
        Assert.Equal(choice, MultisamplingSetting.Read(reopened));
        Assert.Equal(3, reopened.GetInt("bg"));
    }

    [Theory]
    [InlineData(null, Multisampling.Automatic)]        // never chosen
    [InlineData("msaa=1\n", Multisampling.On)]
    [InlineData("msaa=7\n", Multisampling.Automatic)]  // not a choice: the default, not a crash
    [InlineData("msaa=-1\n", Multisampling.Automatic)]
    public void A_missing_or_unknown_value_reads_as_automatic(string? content, Multisampling expected)
    {
        if (content != null)
        {
            // WriteAllText does not create folders, so this has to come first.
            Directory.CreateDirectory(dir);
            System.IO.File.WriteAllText(File, content);
        }
        Assert.Equal(expected, MultisamplingSetting.Read(new FileSettingsStore(File)));
    }

    /// <summary>
    /// On and Off decide alone, whatever the renderer. Automatic goes by the name, where "llvmpipe"
    /// still counts with version text behind it, and a null name gives false.
    /// </summary>
    [Theory]
    [InlineData(Multisampling.Automatic, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(Multisampling.Automatic, "softpipe", false)]
    [InlineData(Multisampling.Automatic, "Software Rasterizer", false)]
    [InlineData(Multisampling.Automatic, "GDI Generic", false)]
    [InlineData(Multisampling.Automatic, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(Multisampling.Automatic, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(Multisampling.Automatic, null, false)]                       // first launch: not known yet
    [InlineData(Multisampling.On, "llvmpipe (LLVM 15.0.6, 256 bits)", true)] // the player's word wins
    [InlineData(Multisampling.Off, "AMD Radeon RX 6600", false)]
    public void Automatic_turns_multisampling_off_only_on_a_software_renderer(Multisampling choice, string? renderer, bool wanted) =>
        Assert.Equal(wanted, MultisamplingSetting.Wanted(choice, renderer));

    /// <summary>
    /// Case does not matter, and an unknown word gives null rather than a default, so the caller
    /// can tell it from "auto".
    /// </summary>
    [Theory]
    [InlineData("on", Multisampling.On)]
    [InlineData("OFF", Multisampling.Off)]
    [InlineData("auto", Multisampling.Automatic)]
    [InlineData("maybe", null)]
    public void The_command_line_words_parse(string text, Multisampling? expected) =>
        Assert.Equal(expected, MultisamplingSetting.Parse(text));
}
