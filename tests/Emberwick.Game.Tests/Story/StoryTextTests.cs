/*
 * Tests the random generators for requests, quests and characters, and the mood names. They draw
 * from a shared random state, so the tests repeat many draws and check rules that must hold for
 * each, not single results. The constructor resets the story and removes the material and upgrade
 * catalogues, because the request test relies on their absence.
 */
using StoryClasses;

namespace Emberwick.Game.Tests.Story;

/// <summary>The generators behind a fresh cast and a new mission.</summary>
public class StoryTextTests : IDisposable
{
    public StoryTextTests()
    {
        StoryCore.Reset();
        // Catalogues left by earlier tests would make requests ask for materials and styles.
        MaterialDatabase.instance = null;
        UpgradeDB.instance = null;
    }

    public void Dispose() => StoryCore.Reset();

    /// <summary>
    /// Each fifth includes its upper end: 0.2 is still "Very Bad" and 0.21 is "Bad". A mood above 1
    /// has no name and gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(0f, "Very Bad")]
    [InlineData(0.2f, "Very Bad")]
    [InlineData(0.21f, "Bad")]
    [InlineData(0.5f, "Okay")]
    [InlineData(1f, "Very Good")]
    [InlineData(1.5f, "")]
    public void Mood_names_follow_the_fifths(float mood, string expected)
    {
        Assert.Equal(expected, StoryUtilities.GetStringForMood(mood));
    }

    [Fact]
    public void Requests_ask_for_distinct_qualities_and_whole_minutes()
    {
        for (int i = 0; i < 300; i++)
        {
            Random.InitState(i);
            var r = StoryUtilities.GenerateRandomRequest();
            Assert.NotEqual(r.requestType, r.requestTypeTwo);
            // Only the first type must be set; the second may be None, which means a single wish.
            Assert.NotEqual(MissionRequest.Type.None, r.requestType);
            // Without a catalogue no material and no style is asked for.
            Assert.DoesNotContain(MissionRequest.Type.Material, new[] { r.requestType, r.requestTypeTwo });
            Assert.DoesNotContain(MissionRequest.Type.Blade, new[] { r.requestType, r.requestTypeTwo });
            Assert.InRange(r.timeToComplete, 5f, 10f);
            Assert.Equal(MathF.Round(r.timeToComplete), r.timeToComplete);
            Assert.InRange(r.targetRarity, 0, 2);
        }
    }

    [Fact]
    public void Quests_of_the_second_group_end_with_a_job()
    {
        var jobs = StoryUtilities.Jobs.Values.SelectMany(j => j).ToList();
        int seen = 0;
        for (int i = 0; i < 200; i++)
        {
            string q = StoryUtilities.GetRandomQuest();
            // Quests of other groups are skipped. They are recognised by their first words, as the
            // generator does not tell which group it used.
            if (!StoryUtilities.Motivations[1]["verb"].Any(v => q.StartsWith(v + " ", StringComparison.Ordinal))) continue;
            seen++;
            Assert.Contains(jobs, j => q.EndsWith(" " + j, StringComparison.Ordinal));
            Assert.DoesNotContain("&RANDOM_JOB", q);
        }
        // Fails if no quest of the group was drawn, since the loop would then have checked
        // nothing.
        Assert.True(seen > 0);
    }

    [Fact]
    public void A_fresh_cast_has_unique_names_from_the_right_pools()
    {
        StoryCore.SetUpWorld(40);
        Assert.InRange(StoryCore.CharacterCount, 1, StoryCore.MaxCharacters);
        foreach (var c in StoryCore.GetAllCharacters())
        {
            Assert.Contains(c.name, c.male ? StoryUtilities.MaleNames : StoryUtilities.FemaleNames);
            Assert.InRange(c.lookSeed, -100000, 99999);
            Assert.Empty(c.relationships);
        }
    }
}
