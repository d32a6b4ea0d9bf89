/*
 * Checks that level lengths in minutes read as m:ss without cutting the fraction off: 0.999
 * minutes is 59.94 s and shows as 1:00.
 */
using Ridgeline.Game.Rescue;

namespace Ridgeline.Game.Tests.Rescue;

public class RescueLevelTimeTests
{
    [Theory]
    [InlineData(1.75f, "1:45")]
    [InlineData(2.5f, "2:30")]
    [InlineData(3f, "3:00")]
    [InlineData(0.999f, "1:00")]
    [InlineData(0.1f, "0:06")]
    public void Level_times_read_as_minutes_and_seconds(float minutes, string shown) =>
        Assert.Equal(shown, RescueLevelsScene.Clock(minutes));
}
