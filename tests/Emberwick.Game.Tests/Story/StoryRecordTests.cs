/*
 * Tests what the story's record constructors fill in, what the stage is told when a mission is
 * installed or created, and how a sword is scored against a request. RecordingStage stands in for
 * the shop's stage and logs calls as text, so tests can compare their order. StoryCore is static,
 * so it is reset before and after each test, and a stage has to be assigned before the call whose
 * effects are to be recorded.
 */
using Emberwick.Game.Tests.Save;
using ForgeClasses;
using StoryClasses;

namespace Emberwick.Game.Tests.Story;

/// <summary>The story records' constructors, and what installing a stored mission shows.</summary>
public class StoryRecordTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public StoryRecordTests() => StoryCore.Reset();

    public void Dispose()
    {
        StoryCore.Reset();
        // The stage is a static reference. Clearing it keeps later tests from calling into this
        // test's recorder.
        StoryCore.stage = null;
        _folder.Dispose();
    }

    /// <summary>
    /// Logs each call as a short text in the order it arrives. The mission time and the shop button
    /// refresh are ignored, so the expected lists leave them out.
    /// </summary>
    private sealed class RecordingStage : IStoryStage
    {
        public readonly List<string> calls = new();
        public void UpdateCharacter(StoryCharacter character) => calls.Add("update " + character.name);
        public void ShowCharacter(bool walk) => calls.Add(walk ? "show walking" : "show");
        public void HideCharacter(bool walk) => calls.Add(walk ? "hide walking" : "hide");
        public void HideExclaim() => calls.Add("hide exclaim");
        public void ShowMissionTime(float? remainingSeconds) { }
        public void HideStoryTimeSkipPanel() => calls.Add("hide skip");
        public void RefreshShopItemInfoButtons() { }
    }

    private static StoryCharacter Ann() => new("Ann", false, StoryUtilities.CharacterType.Hero, "Knight", StoryUtilities.StoryLocation.North, 0.5f, new(), 7);

    [Fact]
    public void A_request_carries_its_seven_fields()
    {
        var r = new MissionRequest(MissionRequest.Type.Time, MissionRequest.Type.None, 1, "Iron", 6f, 2, 3);
        Assert.Equal((MissionRequest.Type.Time, MissionRequest.Type.None, 1, "Iron", 6f, 2, 3),
            (r.requestType, r.requestTypeTwo, r.targetRarity, r.materialName, r.timeToComplete, r.bladeStyle, r.hiltStyle));
        // Without arguments both types are None and the time is -1, which sets an empty request
        // apart from one with a real limit.
        var empty = new MissionRequest();
        Assert.Equal((MissionRequest.Type.None, MissionRequest.Type.None, -1f), (empty.requestType, empty.requestTypeTwo, empty.timeToComplete));
    }

    [Fact]
    public void A_new_mission_composes_its_offer_without_the_death_marker()
    {
        var ann = Ann();
        var m = new StoryMission(ann, new MissionRequest(MissionRequest.Type.Time, MissionRequest.Type.None, 0, "", 7f, 0, 0), "death@slay a dragon for fame");
        Assert.Equal("death@slay a dragon for fame", m.quest);
        Assert.Contains("<b>Ann</b>", m.dialogue);
        Assert.Contains("slay a dragon for fame", m.dialogue);
        Assert.Contains("within <b><color=\"blue\">7 minutes</color></b><sprite=3>", m.dialogue);
        // The last character is cut first because it is "." or "?", depending on the request
        // phrase that was drawn.
        Assert.EndsWith(" North", m.dialogue[..^1]);
        Assert.DoesNotContain("death@", m.dialogue);
        // The mission is not yet deadly here, although its quest carries the marker; only the
        // later GetDialogue call sets the flag.
        Assert.Equal((false, false, false, false, StoryUtilities.OutcomeResult.Survive, 0f, 0f, 0f),
            (m.deadly, m.active, m.fulfilled, m.charReturned, m.outcome, m.timeActive, m.timeAway, m.swordScore));
        // Composing the offer again for display marks the deadly quest.
        StoryCore.CurrentMission = m;
        Assert.DoesNotContain("death@", StoryCore.GetDialogue());
        Assert.True(m.deadly);
    }

    /// <summary>
    /// A character is away when the mission is fulfilled but it has not returned, and then only the
    /// update is sent. In the other rows it is shown without walking in.
    /// </summary>
    [Theory]
    [InlineData(false, false, "update Ann,show")]
    [InlineData(true, false, "update Ann")]
    [InlineData(true, true, "update Ann,show")]
    public void Installing_a_stored_mission_shows_the_figure_unless_the_character_is_away(bool fulfilled, bool returned, string expected)
    {
        var stage = new RecordingStage();
        StoryCore.stage = stage;
        var m = new StoryMission { mainCharacter = Ann(), fulfilled = fulfilled, charReturned = returned };
        StoryCore.SetUpMission(m);
        Assert.Same(m, StoryCore.CurrentMission);
        Assert.Equal(expected, string.Join(",", stage.calls));
    }

    [Fact]
    public void A_stored_world_without_characters_still_gets_a_mission()
    {
        var stage = new RecordingStage();
        StoryCore.stage = stage;
        // No cast was set up, so this call has to create the characters before it can pick one.
        // Unlike a stored mission, a new one makes its figure walk in.
        StoryCore.ZeroWaitTime();
        Assert.NotNull(StoryCore.CurrentMission);
        Assert.True(StoryCore.CharacterCount > 0);
        Assert.Equal(["hide skip", "update " + StoryCore.CurrentMission.mainCharacter.name, "show walking"], stage.calls);
    }

    /// <summary>
    /// Time scores the share left: 90 of 360 seconds used gives 0.75. For material, 3 units of gold
    /// give 0.375 and 12 give the full 1. With two requests the parts are averaged: rarity 1
    /// against a target of 1 adds 0, the matching blade adds 1, so the result is 0.5.
    /// </summary>
    [Theory]
    [InlineData("Rarity", "None", 3, 0, 0f, 0.5f)]
    [InlineData("Rarity", "None", 1, 0, 0f, 0f)]
    [InlineData("Rarity", "None", 0, 0, 0f, 0f)]
    [InlineData("Rarity", "Blade", 1, 2, 0f, 0.5f)]
    [InlineData("Material", "None", 1, 12, 0f, 1f)]
    [InlineData("Material", "None", 1, 3, 0f, 0.375f)]
    [InlineData("Time", "None", 1, 0, 90f, 0.75f)]
    [InlineData("Hilt", "None", 1, 0, 0f, 0f)]
    public void Swords_are_scored_against_the_request(string one, string two, int rarity, int goldUnits, float activeSeconds, float expected)
    {
        var rare = new ForgeMaterial("Rock", Color.gray, rarity, 1);
        var gold = new ForgeMaterial("Gold", Color.yellow, rarity, 1);
        var sword = new ForgedItem("s", new List<ForgeMaterial> { rare }, 0, 2, 1);
        sword.AddMaterials(gold, goldUnits);
        var request = new MissionRequest(Enum.Parse<MissionRequest.Type>(one), Enum.Parse<MissionRequest.Type>(two), 1, "Gold", 6f, 2, 3);
        // Without a current mission there is nothing to score against, so the result is 0. This
        // has to run before the mission is set below.
        Assert.Equal(0f, StoryCore.EvaluateSword(sword));
        StoryCore.CurrentMission = new StoryMission { mainCharacter = Ann(), request = request, timeActive = activeSeconds };
        Assert.Equal(expected, StoryCore.EvaluateSword(sword), 5);
    }
}
