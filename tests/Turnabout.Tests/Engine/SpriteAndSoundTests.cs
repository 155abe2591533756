/*
 * Checks that sprites are shared by name and that muting a source silences it without stopping it,
 * using a Stage whose RecordingSound keeps what was played.
 */
using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;

namespace Turnabout.Tests.Engine;

public class SpriteAndSoundTests
{
    [Fact]
    public void The_same_sprite_name_always_gives_the_same_object()
    {
        var s = new Stage();
        var back = Sprites.Get("CardType");
        Assert.Same(back, s.Rt.Sprites.Get("CardType"));
        Assert.NotSame(back, Sprites.Get("CardType2"));
        Assert.Equal("CardType", back.Name);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void A_muted_source_plays_nothing(bool mute, int expected)
    {
        var s = new Stage();
        var source = new Node("Speaker", s.Root).Add(new AudioSource { Clip = "click", Mute = mute });
        source.Play();
        source.PlayOneShot("shuffle", 0.5f);
        Assert.Equal(expected, ((RecordingSound)s.Rt.Services.Sound).Played.Count);
        // True for the muted source too: mute keeps sounds from the recorder but leaves the play
        // state alone.
        Assert.True(source.IsPlaying);
    }
}
