/*
 * Checks how the tutorial's JSON is read: the shipped file against the built-in content, then
 * files that fail as a whole, then single bad values. A file that cannot be used yields the
 * Defaults object itself, while a bad value costs only its step or setting. The core fixture is
 * made first in each test, since its log sink has to catch the warnings raised during loading.
 */
using System.Numerics;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Missions;
using Vellmoor.Game.Tests.Core;

namespace Vellmoor.Game.Tests.Missions;

[Collection("Game")]
public sealed class TutorialContentTests
{
    [Fact]
    public void TheShippedFile_EqualsTheBuiltInTutorial_AndEndsTheIntroductionWithExitFtue()
    {
        using var core = new CoreFixture();
        var shipped = TutorialContent.Load(TutorialContent.DefaultPath);
        var d = TutorialContent.Defaults;
        // The two lists are compared by content first. The record comparison below then borrows
        // the shipped lists, because record equality would compare separate list objects by
        // reference and fail on equal content.
        Assert.Equal(d.Introduction, shipped.Introduction);
        Assert.Equal(d.MiniTutorials, shipped.MiniTutorials);
        Assert.Equal(d with { Introduction = shipped.Introduction, MiniTutorials = shipped.MiniTutorials }, shipped);
        Assert.InRange(d.Introduction.Count, 6, 10);
        // The introduction ends through the exit message of its last line, so that line has to
        // carry ExitFtue.
        Assert.Equal(FtueMessage.ExitFtue, d.Introduction[^1].ExitMessage);
        Assert.DoesNotContain(core.LogSink.Entries, e => e.Message.Contains(TutorialContent.Label));
    }

    [Fact]
    public void AMissingOrBrokenFile_GivesTheBuiltInTutorial_AndSaysWhichFile()
    {
        using var core = new CoreFixture();
        Assert.Same(TutorialContent.Defaults, TutorialContent.Load("/nonexistent/tutorial.json"));
        // Cut-off JSON fails to parse, while the next case is valid JSON with a list where an
        // object is expected. Both fall back as a whole.
        Assert.Same(TutorialContent.Defaults, TutorialContent.Parse("{ \"introduction\": ", "cut.json"));
        Assert.Same(TutorialContent.Defaults, TutorialContent.Parse("[1, 2]", "list.json"));
        foreach (var file in new[] { "/nonexistent/tutorial.json", "cut.json", "list.json" })
        {
            Assert.Contains(core.LogSink.Entries, e => e.Message.Contains(file));
        }
    }

    [Fact]
    public void BadSteps_AreSkippedOrRepairedOneByOne_AndTheGoodOnesKept()
    {
        using var core = new CoreFixture();
        // In the introduction only 42 is dropped, as it is no object; the step after it stays with
        // its bad fields emptied. Its offset has two numbers instead of three, so the whole shot
        // is lost, and "3" is refused although enum parsing in .NET accepts numbers as text. A
        // mini tutorial with a bad field is dropped whole.
        const string json = """
        {
          "introduction": {
            "charactersPerSecond": -3,
            "cameraEase": "Wobbly",
            "steps": [
              { "dialogue": "一", "camera": "FtueCameraPoint", "enterMessage": "SpawnCitizen" },
              42,
              { "dialogue": 7, "camera": { "from": "A", "offset": [1, 2] }, "enterMessage": "Explode", "exitMessage": "3" },
              { "dialogue": "三", "camera": { "from": "A", "offset": [1, 2, 3], "lookAt": "B" }, "exitMessage": "DespawnCitizen" }
            ]
          },
          "miniTutorials": {
            "steps": [
              { "text": "走", "type": "Walk", "platform": "AllPlatforms", "uiState": "OnFootUiState" },
              { "text": "飞", "type": "Fly", "platform": "AllPlatforms" },
              { "text": "跳", "type": "Jump", "platform": "Everywhere" },
              { "text": "踢", "type": "Kick", "platform": "DesktopOnly", "uiState": "NoSuchUiState" },
              { "text": "拳", "type": "Punch", "platform": "MobileOnly", "pointAt": 5 },
              { "text": "开", "type": "Drive", "platform": "DesktopOnly", "uiState": null, "pointAt": null }
            ]
          }
        }
        """;
        var content = TutorialContent.Parse(json, "bad.json");

        Assert.Equal(TutorialContent.Defaults.IntroductionCharactersPerSecond, content.IntroductionCharactersPerSecond);
        Assert.Equal(TutorialContent.Defaults.CameraEase, content.CameraEase);
        Assert.Equal(
        [
            new FtueStepData("一", new TutorialShot("FtueCameraPoint"), FtueMessage.SpawnCitizen, FtueMessage.None),
            new FtueStepData("", null, FtueMessage.None, FtueMessage.None),
            new FtueStepData("三", new TutorialShot("A", new Vector3(1, 2, 3), "B"), FtueMessage.None, FtueMessage.DespawnCitizen),
        ], content.Introduction);
        Assert.Equal(["走", "开"], content.MiniTutorials.Select(s => s.Text));
        // A null uiState is allowed and reads as empty, unlike the unknown name that cost the Kick
        // step its place.
        Assert.Equal("", content.MiniTutorials[1].UiState);
        // The skipped ones and the missing end are each named, with the file.
        var warnings = core.LogSink.Entries.Where(e => e.Message.Contains("bad.json")).ToList();
        // The text holds eleven bad values and lacks the ending, so ten is a lower bound and not
        // an exact count.
        Assert.True(warnings.Count >= 10, string.Join("\n", warnings.Select(w => w.Message)));
        // The last step leaves with DespawnCitizen. It is kept as written, and the missing ending
        // is only reported.
        Assert.Contains(warnings, w => w.Message.Contains("ExitFtue"));
    }
}
