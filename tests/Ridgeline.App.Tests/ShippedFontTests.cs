/*
 * Checks that the shipped fonts serve the game's texts, from single characters up to a whole run.
 * The first tests work in memory: phrase tables against font coverage, managed glyph widths
 * against raylib's, and the face ShippedTextMeasure picks for a text. The last starts the
 * application on a virtual display with a font configuration naming only the shipped folder, then
 * reads its logs to learn which fallback font was taken and whether any character was lost.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Engine.Raylib;
using Ridgeline.Game.Localization;
using RL = Raylib_cs.Raylib;

namespace Ridgeline.App.Tests;

public class ShippedFontTests
{
    [Fact]
    public void TheShippedFontsHaveEveryCharacterOfEveryPhraseTable()
    {
        var tables = new PhraseTables();
        GamePhrases.Load(tables);
        var used = new HashSet<int>();
        tables.CollectCodepoints(used);
        var measure = new ShippedTextMeasure();
        // Collects every missing character before failing, so one run names them all, each by code
        // point and by shape.
        var missing = used.Where(cp => !measure.Covers(cp)).Select(cp => $"U+{cp:X4} '{char.ConvertFromUtf32(cp)}'").ToList();
        Assert.True(missing.Count == 0, "the shipped fonts lack (rebuild them with fonts/make-fonts.py): " + string.Join(", ", missing));
        // An empty set would pass the check above without testing anything, hence this lower bound
        // on distinct characters.
        Assert.True(used.Count > 1000, "the phrase tables were not read");
    }

    /// <summary>The layout check trusts these widths: they must be raylib's own for the same font and size.</summary>
    [Theory]
    [InlineData(ShippedFonts.LatinFile, "Wähle deine Mission — Schießstand Größe 1234 ğışİ Новая игра")]
    [InlineData(ShippedFonts.CjkFile, "ゲームを始める 새 게임 开始游戏 ✓⇄ 123 AB")]
    public unsafe void ManagedWidthsAreRaylibsOwn(string file, string sample)
    {
        // Both readers get these same extracted bytes, so a difference in width can only come from
        // how they read them.
        var face = FontFile.ExtractFace(File.ReadAllBytes(Path.Combine(ShippedFonts.Folder, file)));
        var ours = FontFile.ReadAdvances(face, FontSet.AtlasSize);
        // Runes are whole code points, where a char could be half of a surrogate pair. The order
        // of this array is also the order of raylib's glyphs, which pairs cps[i] with glyphs[i]
        // below.
        var cps = sample.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        Raylib_cs.GlyphInfo* glyphs;
        // The arrays are pinned only for this call. The returned glyphs are raylib's own memory,
        // which the collector does not free, so the finally block below hands them back.
        fixed (byte* data = face)
        fixed (int* c = cps)
            glyphs = RL.LoadFontData(data, face.Length, FontSet.AtlasSize, c, cps.Length, Raylib_cs.FontType.Default);
        Assert.True(glyphs != null, "raylib read no glyphs");
        try
        {
            for (int i = 0; i < cps.Length; i++)
                Assert.True(ours[cps[i]] == glyphs[i].AdvanceX, $"U+{cps[i]:X4}: ours {ours[cps[i]]}, raylib {glyphs[i].AdvanceX}");
        }
        finally { RL.UnloadFontData(glyphs, cps.Length); }
    }

    [Fact]
    public void MeasuringPicksTheFontTheDrawingPicks()
    {
        var m = new ShippedTextMeasure();
        // a Latin-1 text in the Latin face; the same letters inside a Japanese text come from the CJK face, wider
        float latin = m.Measure("ABC", 48f).X, inJapanese = m.Measure("ゲABC", 48f).X - m.Measure("ゲ", 48f).X;
        // Taking the width of ゲ from that of ゲABC leaves ABC as measured beside it. One face for
        // both texts would give nearly equal widths, so a gap above 0.5 shows that two were used.
        Assert.True(latin > 60f && inJapanese > 0f && MathF.Abs(latin - inJapanese) > 0.5f, $"{latin} / {inJapanese}");
        // Two lines have one gap between them and none after the last: 48 + LineGap at size 24.
        Assert.Equal(2 * 24f + FontSet.LineGap, m.Measure("A\nB", 24f).Y);
        Assert.Equal(m.Measure("AB", 24f).X * 2f, m.Measure("AB", 48f).X, 3);
        Assert.Equal(0f, m.Measure("\uE123", 24f).X);   // no font has it: left out, as drawn
    }

    /// <summary>On a machine whose only fonts are the game's own, Korean is drawn (the language list had a blank row).</summary>
    [Fact]
    public async Task KoreanShowsWithOnlyTheShippedFonts()
    {
        // Without Linux and Xvfb the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        using var dir = new TempDir();
        string conf = Path.Combine(dir.Path, "fonts.conf");
        // This configuration lists one font folder and keeps its cache in the temporary folder, so
        // fonts installed on the machine cannot supply the Korean glyphs.
        File.WriteAllText(conf, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig><dir>{ShippedFonts.Folder}</dir><cachedir>{Path.Combine(dir.Path, "fc-cache")}</cachedir></fontconfig>
            """);
        string data = Path.Combine(dir.Path, "data"), logs = Path.Combine(dir.Path, "logs"), png = Path.Combine(dir.Path, "menu.png");
        Directory.CreateDirectory(data);
        // The language's name and its position in the list are stored together and must agree, so
        // the position is looked up and not written as a number.
        var entries = new JsonObject
        {
            ["Language"] = new JsonObject { ["s"] = "Korean" },
            ["DDValue"] = new JsonObject { ["i"] = LocalizationKit.Languages.ToList().IndexOf("Korean") },
        };
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            new JsonObject { ["format"] = "ridgeline-prefs", ["version"] = 1, ["sequence"] = 1, ["entries"] = entries }.ToJsonString());
        // a display of its own, clear of the numbers the other windowed tests take
        using var xvfb = TestDisplay.Start(300 + Environment.ProcessId % 100);
        int display = xvfb.number;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(Ridgeline.AppOptions).Assembly.Location,
                     "--data-dir", data, "--config-dir", Path.Combine(dir.Path, "config"), "--log-dir", logs,
                     "--scene", "MainMenu", "--frames", "90", "--screenshot", png })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = $":{display}";
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // FONTCONFIG_FILE makes fontconfig load this file in place of the system's configuration.
        psi.Environment["FONTCONFIG_FILE"] = conf;
        // ALSA reads an empty configuration here, which keeps the machine's sound setup out of the
        // run.
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, so a full pipe cannot hold the child up.
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not finish");
        string said = await output + await err;
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {said}");
        // The logs are joined into one text, so the checks below hold whichever file a line went
        // to.
        string log = string.Join("\n", Directory.GetFiles(logs, "ridgeline-*.log").Select(File.ReadAllText));
        Assert.Contains("Fallback fonts: " + ShippedFonts.CjkFile, log);
        Assert.DoesNotContain("showing English", log);   // the language was not refused for want of a font
        Assert.DoesNotContain("No font has", log);      // and nothing drawn lost a character
        // The picture only has to exist; that Korean was drawn rests on the log checks above.
        Assert.True(File.Exists(png));
    }
}
