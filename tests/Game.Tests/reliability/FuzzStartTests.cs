using Reliability;

namespace GameTests;

/// <summary>Archives of edge values (line ids, track levels, states, bonuses, amounts) through the whole start and the paste, as a player meets them.</summary>
[Collection("Clock")]
public class FuzzStartTests
{
    [Fact]
    public void Archives_of_edge_values_start_the_whole_game_and_paste_without_a_fault()
    {
        var rng = new Random(11);
        for (int i = 0; i < 12; i++)
        {
            var bytes = FuzzStart.Structured(rng);
            Assert.True(FuzzStart.Check(bytes) is not { } problem, $"archive {i}: {FuzzStart.Check(bytes)}");
        }
    }
}
