/*
 * Holds the phrase tables to the English set: the ids found under "English" are the reference, and
 * each language that LocalizationKit lists is compared with them for missing texts, format slots
 * and key names. The theories take their cases from Languages(), so a language added to the kit is
 * tested with no change here. Two further tests look at letter ranges and at fixed English
 * wording. All of them read the same loaded tables and change nothing in them.
 */
using System.Text.RegularExpressions;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Localization;

namespace Ridgeline.Game.Tests.Localization;

public class GamePhrasesTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case; this way the
    /// phrases are loaded once for the whole run of cases.
    /// </summary>
    static readonly PhraseTables Tables = Load();
    static PhraseTables Load() { var t = new PhraseTables(); GamePhrases.Load(t); return t; }

    public static IEnumerable<object[]> Languages() => LocalizationKit.Languages.Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_has_every_English_phrase_translated(string language)
    {
        var ids = Tables.Ids("English");
        // A floor on the count, since the loop below would pass on an empty table.
        Assert.True(ids.Length >= 90);
        int same = 0;
        foreach (var id in ids)
        {
            Assert.True(Tables.TryGet(language, id, out var text), $"{language} lacks '{id}'");
            Assert.False(string.IsNullOrWhiteSpace(text), $"{language} '{id}' is empty");
            // Rejects a text that still begins with a two-letter tag, such as "[de] Play".
            Assert.DoesNotMatch(@"^\[[a-z]{2}\]", text);
            Tables.TryGet("English", id, out var en);
            // format slots survive translation
            Assert.Equal(Regex.Matches(en, @"\{\d\}").Count, Regex.Matches(text, @"\{\d\}").Count);
            if (text == en) same++;
        }
        // The loop has found each English id in the language, so equal counts mean that it has no
        // extra ids either.
        Assert.Equal(ids.Length, Tables.Count(language));
        // Some texts may rightly equal the English ones. The division is an integer one: with 90
        // ids the limit is 18, so 17 equal texts pass and 18 fail.
        if (language != "English") Assert.True(same < ids.Length / 5, $"{language}: {same} phrases left in English");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Key_names_are_the_languages_own_and_no_text_names_the_space_bar_in_English(string language)
    {
        // letters, digits and F-keys are printed on the key; the words are translated
        foreach (var key in Enum.GetValues<Ridgeline.Engine.Key>())
            if (Ridgeline.Game.Core.ControlBindings.KeyPhrase(key) is { } id)
                Assert.True(Tables.TryGet(language, id, out var name) && name.Length > 0, $"{language} has no name for {key}");
        if (language == "English") return;
        Tables.TryGet(language, "key_space", out var space);
        Assert.NotEqual("Space", space);
        foreach (var id in Tables.Ids(language))
        {
            Tables.TryGet(language, id, out var text);
            // The match is case-sensitive and on whole words: "Space" fails, while "Spaceship" or
            // "space" passes.
            Assert.False(Regex.IsMatch(text, @"\bSpace\b"), $"{language} '{id}' names the key in English: {text}");
        }
    }

    [Theory]
    [InlineData("Russian", 0x0400, 0x04FF)]
    [InlineData("Chinese", 0x4E00, 0x9FFF)]
    [InlineData("Japanese", 0x3040, 0x30FF)]
    [InlineData("Korean", 0xAC00, 0xD7A3)]
    public void Scripts_use_their_own_letters(string language, int from, int to)
    {
        Tables.TryGet(language, "play", out var play);
        Tables.TryGet(language, "level_complete", out var done);
        // The two texts are joined, so one character in the range from either of them is enough.
        // The Japanese range is that of the kana, so kanji alone would not satisfy it.
        Assert.Contains((play + done).EnumerateRunes(), r => r.Value >= from && r.Value <= to);
    }

    [Fact]
    public void The_game_texts_are_kept_exactly_in_English()
    {
        Tables.TryGet("English", "vehicle_escaped", out var esc);
        Assert.Equal("An army vehicle managed to escape. Always hit the convoy starting from first vehicle", esc);
        Tables.TryGet("English", "lost_armour", out var armour);
        Assert.Equal("Ahhh,you lost it son.Get yourself an armour from the store to protect yourself!", armour);
        Tables.TryGet("English", "watch_video_free_coins", out var free);
        Assert.Equal("Watch video to get free coins of 150.", free);
    }
}
