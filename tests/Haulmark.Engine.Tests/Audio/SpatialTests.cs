/*
 * Checks how a voice's position, distance settings and spatial blend become left and right gains.
 * Most tests go through Play, which mixes one buffer of a constant 0.5 clip and returns the last
 * stereo frame, so an expected level is 0.5 times the gain. The listener faces +z with +x on its
 * right unless a yaw is given. Tests about ramps, channel layout or settings build their own Mixer
 * because they need more than that final frame.
 */
using System.Numerics;
using Haulmark.Engine.Audio;

namespace Haulmark.Engine.Tests.Audio;

public class SpatialTests
{
    // One buffer of a constant mono clip through a single voice; returns the left and right output levels.
    private static (float Left, float Right) Play(Action<MixerVoice> setUp, Vector3 listener = default,
        float listenerYawDegrees = 0f, int channels = 1)
    {
        var mixer = new Mixer();
        // A positive yaw about +Y turns the listener from +z toward +x, so 90° makes it face +x.
        mixer.SetListener(listener, Quaternion.CreateFromAxisAngle(Vector3.UnitY, listenerYawDegrees * MathF.PI / 180f));
        MixerVoice voice = mixer.CreateVoice();
        voice.Clip = Signals.Constant(0.5f, 1f, channels);
        voice.Loop = true;
        // Runs after the defaults and before Play, so a test can replace the clip without stopping
        // the voice, and its gains hold from the first mixed buffer.
        setUp(voice);
        voice.Play();
        var buffer = new float[2 * 256];
        mixer.Mix(buffer);
        // The last frame is the final two samples, left then right.
        return (buffer[^2], buffer[^1]);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(4f, 0.25f)]
    [InlineData(10f, 0.1f)]
    [InlineData(40f, 0.1f)] // beyond maxDistance the level holds
    public void FullThreeDAttenuatesByInverseDistance(float distance, float expectedGain)
    {
        var (left, right) = Play(v =>
        {
            v.SpatialBlend = 1f;
            v.MinDistance = 1f;
            v.MaxDistance = 10f;
            v.Position = new Vector3(0, 0, distance);
        });

        // The gain is MinDistance / distance, with the distance held between MinDistance and
        // MaxDistance: 4 gives 1/4, 0.5 counts as 1, and 40 counts as 10 for 1/10. The source is
        // straight ahead, so both channels match.
        Assert.Equal(0.5f * expectedGain, left, 5);
        Assert.Equal(0.5f * expectedGain, right, 5);
    }

    [Fact]
    public void MinDistanceSetsTheRadiusOfFullLevel()
    {
        var (left, _) = Play(v =>
        {
            v.SpatialBlend = 1f;
            v.MinDistance = 5f;
            v.Position = new Vector3(0, 0, 10f);
        });

        // Full level reaches out to 5, so at 10 the gain is 5 / 10 and the output 0.5 × 0.5 =
        // 0.25.
        Assert.Equal(0.25f, left, 5);
    }

    [Theory]
    [InlineData(0f, 3f, 0f, 0f, "right")]      // +x of a listener facing +z is to the right
    [InlineData(0f, -3f, 0f, 0f, "left")]
    [InlineData(0f, 0f, 0f, 3f, "centre")]     // straight ahead
    [InlineData(0f, 0f, 0f, -3f, "centre")]    // straight behind
    [InlineData(90f, 0f, 0f, 3f, "left")]      // listener turned to face +x: world +z is on its left
    [InlineData(90f, 0f, 0f, -3f, "right")]
    [InlineData(180f, 3f, 0f, 0f, "left")]     // facing −z, world +x is on the left
    public void ThreeDPansTowardTheSideOfTheSource(float yaw, float x, float y, float z, string side)
    {
        var (left, right) = Play(v =>
        {
            v.SpatialBlend = 1f;
            v.Position = new Vector3(x, y, z);
        }, listenerYawDegrees: yaw);

        // A source directly to one side leaves the far channel at zero, while one ahead or behind
        // is centred alike. The near channel is about 0.5 / 3 = 0.167 at distance 3, which clears
        // the 0.1 threshold.
        switch (side)
        {
            case "right":
                Assert.Equal(0f, left, 5);
                Assert.True(right > 0.1f);
                break;
            case "left":
                Assert.Equal(0f, right, 5);
                Assert.True(left > 0.1f);
                break;
            default:
                Assert.Equal(left, right, 5);
                break;
        }
    }

    [Fact]
    public void PartialPanKeepsTheNearChannelAndLowersTheFarOne()
    {
        var (left, right) = Play(v =>
        {
            v.SpatialBlend = 1f;
            v.MinDistance = 10f;
            v.Position = new Vector3(1f, 0f, 1f); // 45° to the right, inside the full-level radius
        });

        // The near channel stays at the clip's full 0.5 and is not boosted; only the far one
        // drops, to somewhere between silence and full level.
        Assert.Equal(0.5f, right, 5);
        Assert.InRange(left, 0.05f, 0.45f);
    }

    [Fact]
    public void ListenerPositionIsTakenIntoAccount()
    {
        var (left, right) = Play(v =>
        {
            v.SpatialBlend = 1f;
            v.Position = new Vector3(100f, 0f, 4f);
        }, listener: new Vector3(100f, 0f, 0f));

        // Relative to the listener the source is 4 ahead, giving 0.5 / 4 in both channels.
        // Measured from the world origin it would be about 100 away and almost fully to the right.
        Assert.Equal(0.125f, left, 5);
        Assert.Equal(0.125f, right, 5);
    }

    [Fact]
    public void TwoDIgnoresPositionAndBlendMixesBoth()
    {
        static void Far(MixerVoice v, float blend)
        {
            v.SpatialBlend = blend;
            v.MinDistance = 1f;
            v.Position = new Vector3(4f, 0f, 0f); // fully right, gain 1/4
        }

        var twoD = Play(v => Far(v, 0f));
        var half = Play(v => Far(v, 0.5f));

        Assert.Equal((0.5f, 0.5f), twoD);
        // The blend weighs the plain signal against the spatial one. At 0.5 the left gets half of
        // 1 plus half of 0, and the right half of 1 plus half of 1/4, so the outputs are 0.25 and
        // 0.3125.
        Assert.Equal(0.5f * 0.5f, half.Left, 5);
        Assert.Equal(0.5f * (0.5f + 0.5f * 0.25f), half.Right, 5);
    }

    [Fact]
    public void StereoClipKeepsItsChannelsIn2DAndIsSummedToMonoIn3D()
    {
        var clip = new AudioClip("lr", [0.8f, 0.2f, 0.8f, 0.2f], channels: 2);
        var mixer = new Mixer();
        MixerVoice voice = mixer.CreateVoice();
        voice.Clip = clip;
        voice.Loop = true;
        voice.Play();
        // Two frames hold exactly one pass of the clip, so the output can be compared with its
        // data directly.
        var buffer = new float[4];
        mixer.Mix(buffer);
        Assert.Equal([0.8f, 0.2f, 0.8f, 0.2f], buffer);

        var panned = Play(v =>
        {
            v.Clip = clip;
            v.SpatialBlend = 1f;
            v.Position = new Vector3(-1f, 0f, 0f);
        });
        // The mono signal is the average of the channels, (0.8 + 0.2) / 2 = 0.5, and all of it
        // goes left at distance 1, where the gain is still 1.
        Assert.Equal(0.5f, panned.Left, 5);
        Assert.Equal(0f, panned.Right, 5);
    }

    [Fact]
    public void MovingSourceRampsItsGainsAcrossTheBuffer()
    {
        var mixer = new Mixer();
        MixerVoice voice = mixer.CreateVoice();
        voice.Clip = Signals.Constant(1f, 1f);
        voice.Loop = true;
        voice.SpatialBlend = 1f;
        voice.Position = new Vector3(0, 0, 1);
        voice.Play();
        var buffer = new float[2 * 100];
        // The first buffer settles the gain at 1, so that the move below has a value to ramp from.
        mixer.Mix(buffer);

        voice.Position = new Vector3(0, 0, 2);
        mixer.Mix(buffer);

        // Moving from 1 to 2 halves the gain over 100 frames, 0.005 per frame: 0.995 on the first
        // and 0.5 on the last. An abrupt change would show up as a step of 0.5 and fail the
        // MaxStep limit.
        Assert.Equal(1f - 0.5f / 100, buffer[0], 5);
        Assert.Equal(0.5f, buffer[^1], 5);
        Assert.True(Signals.MaxStep(Signals.Channel(buffer, 0)) < 0.01f);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, 0.5411961f, 1f)]
    public void PanGainsFollowTheConstantPowerCurveWithUnityCentre(float pan, float left, float right)
    {
        // The values fit √2·cos(a) for left and √2·sin(a) for right with a = (pan + 1) × 45°, each
        // capped at 1. At pan 0.5, a is 67.5°, so left is 0.541 and right, 1.307 before the cap,
        // becomes 1.
        SpatialAudio.PanGains(pan, out float l, out float r);

        Assert.Equal(left, l, 5);
        Assert.Equal(right, r, 5);
    }

    [Fact]
    public void DistanceSettingsStayConsistent()
    {
        var voice = new Mixer().CreateVoice();

        voice.MinDistance = -3f;
        Assert.Equal(MixerVoice.MinimumMinDistance, voice.MinDistance);
        // MinDistance takes precedence: MaxDistance is never left below it, so asking for 10
        // afterwards still gives 800 and the range cannot be inverted.
        voice.MinDistance = 800f;
        Assert.Equal(800f, voice.MaxDistance);
        voice.MaxDistance = 10f;
        Assert.Equal(800f, voice.MaxDistance);
    }
}
