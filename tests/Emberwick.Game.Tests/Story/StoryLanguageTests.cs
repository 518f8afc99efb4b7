/*
 * Checks that the story's phrases read the same from the string tables as from the source lists,
 * that a seed yields the same offer in Chinese and English, and that ledger entries are stored in
 * one form and translated only when shown. SourceLists feeds the table comparison, while Mission
 * and SourceDialogue supply a fixed mission and the expected offer text. The language in use, the
 * current mission, the ledger and the random state are shared statics. Tests therefore set the
 * language or seed just before the call that depends on it, and Dispose puts language, mission and
 * ledger back.
 */
using System.Globalization;
using System.Text;
using Emberwick.Game.Tests.Core;
using Emberwick.Game.Tests.UI.Panels;
using ForgeClasses;
using StoryClasses;

namespace Emberwick.Game.Tests.Story;

/// <summary>
/// The story in both languages: its phrases in the table by list and index, the same draws for a seed in either
/// language, rarity words in the language in use, and the kept texts (quests, the ledger) written language-free.
/// </summary>
public sealed class StoryLanguageTests : IDisposable
{
    private readonly GameFixture _game = new();

    /// <summary>
    /// Field initialisers run before this body, so the mission is cleared after the fixture has
    /// been built and a test starts with none.
    /// </summary>
    public StoryLanguageTests() => StoryCore.CurrentMission = null;

    public void Dispose()
    {
        // Several tests end with English in use. Without this reset the next test would compare
        // Chinese texts while the static language is still English.
        Strings.Use(Strings.Chinese);
        StoryCore.CurrentMission = null;
        StoryCore.LedgerEntries = new();
        _game.Dispose();
    }

    /// <summary>Every source list of the story with its table key.</summary>
    public static IEnumerable<(string key, IReadOnlyList<string> phrases)> SourceLists()
    {
        yield return ("story.intro1", StoryUtilities.IntroText1);
        yield return ("story.intro2", StoryUtilities.IntroText2);
        yield return ("story.jobIntro", StoryUtilities.JobIntro);
        yield return ("story.request1", StoryUtilities.Request1);
        yield return ("story.request2", StoryUtilities.Request2);
        yield return ("story.intro3", StoryUtilities.IntroText3);
        yield return ("story.intro4", StoryUtilities.IntroText4);
        yield return ("story.outcomeIntro", StoryUtilities.OutcomeIntro1);
        yield return ("story.mood", StoryUtilities.MoodNames);
        yield return ("story.relationship", StoryUtilities.RelationshipNames);
        yield return ("story.name.male", StoryUtilities.MaleNames);
        yield return ("story.name.female", StoryUtilities.FemaleNames);
        // The enum name is lower-cased to form the key, so OutcomeResult.Success reads from
        // "story.outcome.success" plus an index.
        foreach (var (type, jobs) in StoryUtilities.Jobs) yield return ("story.job." + type.ToString().ToLowerInvariant(), jobs);
        foreach (var (result, phrases) in StoryUtilities.Outcomes) yield return ("story.outcome." + result.ToString().ToLowerInvariant(), phrases);
        // A part is left out whole if one of its phrases starts with '&', because that is a
        // placeholder such as &RANDOM_JOB and not text to show. In the other parts the "death@"
        // marker is cut, as the table holds the visible words only. The phrases are mapped one to
        // one, so the index in the key still matches the index in the source list.
        foreach (var (group, parts) in StoryUtilities.Motivations)
            foreach (var (part, phrases) in parts)
                if (!phrases.Any(p => p.StartsWith('&'))) yield return ($"story.motivation.{group}.{part}", [.. phrases.Select(p => p.Replace("death@", ""))]);
    }

    [Fact]
    public void Every_story_phrase_is_in_both_tables_by_list_and_index_as_the_story_always_wrote_it()
    {
        // Runs on across the lists, since the inner loop raises it together with the index.
        int count = 0;
        foreach (var (key, phrases) in SourceLists())
            for (int i = 0; i < phrases.Count; i++, count++)
            {
                // Both tables must hold the identical phrase: the story's sentences do not change
                // with the language, only words such as the rarity names do.
                Assert.Equal(phrases[i], Strings.In(Strings.Chinese, key + "." + i));
                Assert.Equal(phrases[i], Strings.In(Strings.English, key + "." + i));
            }
        // Each list ends where the source list does: a draw over the source can never miss a phrase.
        foreach (var (key, phrases) in SourceLists()) Assert.Null(Strings.In(Strings.Chinese, key + "." + phrases.Count));
        // Guards against a hollow pass: if the source lists were empty, the loops above would
        // check nothing. The count is given as the message, so a failure shows how many phrases
        // were found.
        Assert.True(count > 196 + 150, count.ToString());
    }

    /// <summary>
    /// The comparison is exact, so line breaks, sprite tags, spacing and the {0} and {1}
    /// placeholders count too. Some entries of the Chinese table are English on purpose of this
    /// check, for example "Empty" for the empty ledger, and translating them fails here.
    /// </summary>
    [Theory]
    [InlineData("story.accept", "接受")]
    [InlineData("story.refuse", "拒绝")]
    [InlineData("story.close", "好的")]
    [InlineData("story.ledger.button", "账本")]
    [InlineData("story.ledger.title", "账本")]
    [InlineData("story.ledger.empty", "Empty")]
    [InlineData("story.swipeHint", "« 拒绝      接受 »")]
    [InlineData("story.timer", "{0}秒. ")]
    [InlineData("story.skip", "{0}秒.\n跳过\n<sprite=2>")]
    [InlineData("story.caption.nextCustomer", "下一位客人\nNext customer")]
    [InlineData("story.caption.customerReturns", "客人回来\nCustomer returns")]
    [InlineData("story.sale", "卖给 {0}  +<sprite=1>{1}\nSold to {0}")]
    [InlineData("story.request.rarity", "of at least <b><color=#{0}>{1}</color></b> quality")]
    [InlineData("story.request.time", "within <b><color=\"blue\">{0} minutes</color></b><sprite=3>")]
    [InlineData("story.ledger.who", "{0} the {1}")]
    [InlineData("story.ledger.order", "Order: {0}")]
    [InlineData("story.ledger.outcomeDefeated", "Outcome: {0}, Enemy Defeated")]
    [InlineData("story.kill", "and killed my enemy")]
    [InlineData("story.location.north", "North")]
    public void The_chinese_table_holds_the_story_s_texts_as_they_always_read(string key, string chinese) =>
        Assert.Equal(chinese, Strings.In(Strings.Chinese, key));

    /// <summary>
    /// Builds a mission that differs between tests only in its request. The quest carries the
    /// "death@" marker, so the tests also cover its removal from shown text and the deadly flag.
    /// </summary>
    private static StoryMission Mission(MissionRequest.Type one, MissionRequest.Type two = MissionRequest.Type.None, int rarity = 1) =>
        new(new StoryCharacter("Amelia", false, StoryUtilities.CharacterType.Hero, "Knight", StoryUtilities.StoryLocation.East, 0.75f, new(), 7),
            new MissionRequest(one, two, rarity, "Iron", 7f, 1, 1), "death@slay a dragon for fame");

    /// <summary>The offer as the story assembled it before it had a table: straight from the source lists.</summary>
    private static string SourceDialogue(StoryMission m, string request)
    {
        // Each call uses up one random draw. The upper bound is exclusive, so the index stays
        // inside the list.
        static string D(string[] l) => l[Random.Range(0, l.Length)];
        // The order of these draws is part of the check: request1 comes first although it appears
        // later in the sentence. Sorting them into reading order would give each list a different
        // random number, and the text would no longer match ComposeDialogue for the same seed.
        string request1 = D(StoryUtilities.Request1), intro1 = D(StoryUtilities.IntroText1), intro2 = D(StoryUtilities.IntroText2);
        string jobIntro = D(StoryUtilities.JobIntro), request2 = D(StoryUtilities.Request2), intro3 = D(StoryUtilities.IntroText3), intro4 = D(StoryUtilities.IntroText4);
        var sb = new StringBuilder();
        sb.Append(intro1).Append(' ').Append(intro2).Append(" <b>").Append(m.mainCharacter.name).Append("</b>, ");
        sb.Append(jobIntro).Append(" <b>").Append(m.mainCharacter.job).Append("</b>. ");
        sb.Append(request1).Append(' ').Append(request2).Append(' ').Append(request).Append(", ");
        sb.Append(intro3).Append(' ').Append(m.quest).Append(' ').Append(intro4).Append(' ').Append(m.mainCharacter.residence);
        // Only the request1 phrase decides the closing mark: "do you" or "could i" in any casing
        // makes the offer a question, anything else ends with a full stop.
        string lower = request1.ToLowerInvariant();
        sb.Append(lower.Contains("do you") || lower.Contains("could i") ? "?" : ".");
        return sb.ToString().Replace("death@", "");
    }

    /// <summary>
    /// The Chinese words are given with their exact trailing spaces, two for rarity 1, one for 2
    /// and 3 and none for 0, because the markup is expected to close right after them.
    /// </summary>
    [Theory]
    [InlineData(MissionRequest.Type.Rarity, MissionRequest.Type.None, 0, "普通", "Common")]
    [InlineData(MissionRequest.Type.Rarity, MissionRequest.Type.Time, 1, "罕见  ", "Uncommon")]
    [InlineData(MissionRequest.Type.Material, MissionRequest.Type.Rarity, 2, "稀 ", "Rare")]
    [InlineData(MissionRequest.Type.Blade, MissionRequest.Type.Rarity, 3, "超罕见 ", "Super Rare")]
    public void A_seed_draws_the_same_offer_in_both_languages_and_only_its_rarity_word_follows_the_language(
        MissionRequest.Type one, MissionRequest.Type two, int rarity, string chinese, string english)
    {
        var m = Mission(one, two, rarity);
        for (int seed = 0; seed < 40; seed++)
        {
            Random.InitState(seed);
            string source = SourceDialogue(m, StoryUtilities.GetRequestString(m.request));
            // Seeding again rewinds the generator, so ComposeDialogue sees the same numbers that
            // SourceDialogue has just used up.
            Random.InitState(seed);
            var compose = StoryUtilities.ComposeDialogue(m);
            // The phrases are picked once, when compose is made. Calling it per language only
            // renders that pick, which is why both texts can be compared without seeding a third
            // time.
            string zh = compose(Strings.Chinese), en = compose(Strings.English);
            Assert.Equal(source, zh);
            Assert.Contains(">" + chinese + "</color></b> quality", zh);
            Assert.Contains("of at least <b><color=#", en);
            Assert.Contains(">" + english + "</color></b> quality", en);
            Assert.DoesNotMatch(LanguageChecks.Cjk(), en);
            // Putting the Chinese rarity word back must give the whole Chinese text, which proves
            // that nothing else differs. The angle brackets tie the match to the complete word, so
            // "Rare" cannot match inside "Super Rare".
            Assert.Equal(zh, en.Replace(">" + english + "<", ">" + chinese + "<"));
        }
        // The constructor leaves this flag false. Composing the offer sets it when the quest
        // carries the marker.
        Assert.True(m.deadly);
    }

    [Fact]
    public void Every_generated_quest_and_character_is_shown_through_the_table_and_other_words_show_as_kept()
    {
        // The 400 seeds sample the quest generator, and seeding makes a failing quest repeatable.
        for (int i = 0; i < 400; i++)
        {
            Random.InitState(i);
            string quest = StoryUtilities.GetRandomQuest();
            Assert.Equal(quest.Replace("death@", ""), StoryUtilities.ShownQuest(quest, Strings.English));
        }
        // Words the table does not know pass through unchanged, apart from the marker being cut.
        // The same holds for the unknown name and job below.
        Assert.Equal("guard the old mill", StoryUtilities.ShownQuest("death@guard the old mill"));
        Assert.All(StoryUtilities.MaleNames.Concat(StoryUtilities.FemaleNames), n => Assert.Equal(n, StoryUtilities.ShownName(n, Strings.English)));
        Assert.Equal("Zebedee", StoryUtilities.ShownName("Zebedee"));
        Assert.Equal("Pirate", StoryUtilities.ShownJob("Pirate"));
        // The mood and relationship lookups take no language argument, so the language in use has
        // to be switched first.
        Strings.Use(Strings.English);
        Assert.Equal(("Very Good", "Love"), (StoryUtilities.GetStringForMood(1f), StoryUtilities.GetStringForRelationship(1f)));
    }

    [Theory]
    // the language the sale is made in
    [InlineData("zh")]
    [InlineData("en")]
    public void A_ledger_entry_is_kept_in_the_source_language_whatever_the_language_and_shown_in_the_language_in_use(string language)
    {
        Strings.Use(language);
        var m = Mission(MissionRequest.Type.Rarity, MissionRequest.Type.Material, rarity: 1);
        m.active = true;
        StoryCore.CurrentMission = m;
        // Starts from an empty ledger so that Single below finds just the entry of this sale.
        StoryCore.LedgerEntries = new();
        var sword = new ForgedItem("Edge", [MaterialDatabase.instance!.GetMaterialByName("Iron")], -1, 1, 1);
        // The sale writes the entry and the character's return adds the outcome line to it, so the
        // order matters and the ledger still holds one entry afterwards.
        StoryCore.SellSword(sword, false);
        StoryCore.CharacterReturn();

        string kept = StoryCore.LedgerEntries.Single();
        // The three spaces before "and Iron" are right: the rarity word ends in two spaces of its
        // own and the joining text adds one. The outcome is read from the mission after the
        // return, so the expected text follows whatever result it got.
        string expected = GameClock.Now.ToString("d", CultureInfo.CurrentCulture) + "\nAmelia the Knight\nOrder: 罕见   and Iron\nItem Sold: 普通 and 1 Iron\nOutcome: "
            + m.outcome + (m.killedEnemy ? ", Enemy Defeated" : "");
        Assert.Equal(expected, kept);
        Assert.Equal("罕见  ", Strings.In(Strings.Chinese, "rarity.1"));

        Strings.Use(Strings.English);
        string shown = StoryUtilities.ShownLedgerEntry(kept);
        // In English the padding of the Chinese word goes too, leaving a single space before
        // "and".
        Assert.Contains("\nOrder: Uncommon and Iron\nItem Sold: Common and 1 Iron\n", shown);
        Assert.DoesNotMatch(LanguageChecks.Cjk(), shown);
        Strings.Use(Strings.Chinese);
        Assert.Equal(kept, StoryUtilities.ShownLedgerEntry(kept));
    }

    /// <summary>
    /// The first two rows translate rarity words and drop their trailing spaces, at a line end as
    /// well as before "and". The third has no rarity word and the fourth is not in entry form, so
    /// both come back unchanged.
    /// </summary>
    [Theory]
    // an entry as older versions kept it -> how it reads in English
    [InlineData("Order: 超罕见 \nItem Sold: 罕见  ", "Order: Super Rare\nItem Sold: Uncommon")]
    [InlineData("Order: 稀  and 3 minutes\nItem Sold: 普通 and 2 minutes to spare", "Order: Rare and 3 minutes\nItem Sold: Common and 2 minutes to spare")]
    [InlineData("1/3/2027\nAlexander the Counterfeiter\nOrder: 7 minutes and Serrated style hilt\nItem Sold: 3 Orichalcum and Serrated style hilt\nOutcome: Survive, Enemy Defeated",
        "1/3/2027\nAlexander the Counterfeiter\nOrder: 7 minutes and Serrated style hilt\nItem Sold: 3 Orichalcum and Serrated style hilt\nOutcome: Survive, Enemy Defeated")]
    [InlineData("Oliver took the sword north.", "Oliver took the sword north.")]
    public void Entries_kept_by_older_versions_read_in_english_too(string kept, string english)
    {
        Assert.Equal(kept, StoryUtilities.ShownLedgerEntry(kept));
        Strings.Use(Strings.English);
        Assert.Equal(english, StoryUtilities.ShownLedgerEntry(kept));
    }

    [Fact]
    public void Every_kind_of_entry_reads_back_into_its_pieces_and_shows_unchanged_in_chinese_and_without_chinese_in_english()
    {
        var types = Enum.GetValues<MissionRequest.Type>();
        var gold = MaterialDatabase.instance!.GetMaterialByName("Gold");
        // Covers each first request type with each different second one, None included, at four
        // rarities. Rarity also varies the result: modulo 3 it picks the outcome, and even values
        // mean the enemy was killed.
        foreach (var one in types.Where(t => t != MissionRequest.Type.None))
            foreach (var two in types.Where(t => t != one))
                for (int rarity = 0; rarity < 4; rarity++)
                {
                    var m = Mission(one, two, rarity);
                    m.request.materialName = "Gold";
                    m.swordScore = 0.5f;
                    (m.outcome, m.killedEnemy) = ((StoryUtilities.OutcomeResult)(rarity % 3), rarity % 2 == 0);
                    var sword = new ForgedItem("Edge", [gold, gold, MaterialDatabase.instance.GetMaterialByName("Tin")], -1, rarity % 2, 1);
                    string kept = StoryUtilities.GetLedgerEntryForMission(m, sword);
                    Assert.Equal(kept, StoryUtilities.ShownLedgerEntry(kept));
                    // English is on only for this one lookup. Left on, it would make the next
                    // round's comparison of kept and shown text fail, as that one expects Chinese.
                    Strings.Use(Strings.English);
                    string shown = StoryUtilities.ShownLedgerEntry(kept);
                    Strings.Use(Strings.Chinese);
                    Assert.DoesNotMatch(LanguageChecks.Cjk(), shown);
                    // Translation may change words but not the layout: no line may be lost or
                    // added.
                    Assert.Equal(kept.Split('\n').Length, shown.Split('\n').Length);
                }
    }
}
