using Engine;

namespace StarHop.Tests.Play;

/// <summary>A sound device that refuses every clip: the actions that ask for a sound still happen.</summary>
public class RefusedSoundTests : IDisposable
{
    private readonly PlayScene _s = new();

    public RefusedSoundTests()
    {
        _s.Settle();
        _s.Sounds.Refuse = true;
        Log.Clear();
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_jump_the_coin_and_the_message_box_happen_without_their_sounds()
    {
        _s.Input.jumpEvent.Invoke();
        Assert.Equal(10f, _s.Body.velocity.Y, 0.01f);
        _s.Seconds(1.5f);

        _s.Axis(-1);
        Assert.True(_s.RunUntilX(PlayScene.FlatCoinX[^1] - 0.5f), "the character never reached the coins");
        _s.Axis(0);
        _s.Step(5);
        Assert.True(_s.Player.coin >= 1, "the coin was not counted");

        _s.Toast.Text("你好");
        Assert.True(_s.Toast.panel!.activeSelf, "the message box did not open");

        Assert.Contains("跳跃", _s.Sounds.Played);
        Assert.Contains("吃金币", _s.Sounds.Played);
        Assert.Contains("滑动", _s.Sounds.Played);
        // One line per refused clip, and nothing thrown out of a hook.
        Assert.Equal(3, Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("Sound '")));
        Assert.Equal(3, Log.Lines.Count(l => l.Level == LogLevel.Error));
    }
}
