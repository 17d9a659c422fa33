/*
 * Opens each level at seed 1 and, before any input, checks that the start banner is active and
 * that its Lesson label holds exactly the expected text, so new wording in a level must be
 * repeated here.
 */
using Pipewright.Engine;

namespace Pipewright.Content.Tests;

public class LessonTests
{
    [Theory]
    [InlineData("level_07", "A straight that faces a rock loses")]
    [InlineData("level_10", "Old pipes carry water: route through them")]
    [InlineData("level_05", "")]
    public void The_start_banner_shows_the_lesson_of_a_level_that_brings_in_an_idea(string scene, string lesson)
    {
        using var session = LevelSession.Open(Repository.Content, scene, 1);
        var view = session.World.Find("Level Frame/Canvas/Start/View")!;
        Assert.True(view.ActiveSelf, "the start banner is up until the first release");
        Assert.Equal(lesson, session.World.Find("Level Frame/Canvas/Start/View/Lesson")!.GetComponent<UiText>()!.Text);
    }
}
