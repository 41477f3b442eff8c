using Beltworks.Engine;

namespace EngineTests;

/// <summary>The back key (Esc): seen in the frame after it is fed, taken once, gone the frame after.</summary>
public class BackKeyTests
{
    [Fact]
    public void A_back_press_is_seen_for_one_frame_and_taken_once()
    {
        using var host = new HeadlessHost();
        Input.FeedBack();
        Assert.False(Input.BackPressed);
        host.Step();
        Assert.True(Input.BackPressed);
        Assert.True(Input.ConsumeBack());
        Assert.False(Input.ConsumeBack());
        Assert.False(Input.BackPressed);
        Input.FeedBack();
        host.Step();
        host.Step();
        Assert.False(Input.BackPressed);
    }
}
