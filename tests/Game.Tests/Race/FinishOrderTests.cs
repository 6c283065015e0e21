using Racing.Game.Race;

namespace Racing.Game.Tests.Race;

public class FinishOrderTests
{
    [Theory]
    // ranking by progress, finish times (-1 still racing), the ranking as the finish stands
    [InlineData("AI1 P AI2", "-1 60 55", "AI2 P AI1")] // a car still racing had more progress on its own waypoints
    [InlineData("AI1 AI2 P", "50 -1 60", "AI1 P AI2")]
    [InlineData("P AI1 AI2", "40 -1 -1", "P AI1 AI2")] // the racing keep their order
    [InlineData("AI1 AI2 P", "52 50 60", "AI2 AI1 P")] // the finished in the order they crossed
    [InlineData("AI1 AI2 P", "-1 -1 -1", "AI1 AI2 P")]
    public void The_finished_come_first_in_the_order_they_crossed_then_the_cars_still_racing(string byProgress, string times, string expected)
    {
        var ranking = byProgress.Split(' ').ToList();
        var finish = ranking.Zip(times.Split(' ').Select(float.Parse)).ToDictionary(p => p.First, p => p.Second);
        LevelManager.FinishersFirst(ranking, c => finish[c]);
        Assert.Equal(expected.Split(' '), ranking);
    }
}
