using System.Numerics;

namespace Haulmark.Engine.Audio;

// The per-buffer work of a voice: gains from the listener pose, resampling of the main clip and the one-shots,
// and the level meter. Everything here runs inside Mixer.Mix and allocates nothing.
public sealed partial class MixerVoice
{
    private readonly OneShot[] oneShots = new OneShot[OneShotSlots];
    private long oneShotSerial;

    // Gains reached at the end of the last rendered chunk; the next chunk ramps from them to its target so volume,
    // pan and distance changes between buffers do not click.
    private Gains applied;
    private bool hasApplied;

    private double meterSumLeft;
    private double meterSumRight;
    private float meterPeak;

    private struct OneShot
    {
        public AudioClip? Clip;
        public double Position;
        public float Scale;
        public long Serial;
    }

    // Channel matrix: LL = left in → left out, RL = right in → left out, LR = left in → right out, RR = right in →
    // right out. A mono clip feeds both inputs, so it plays with LL + RL on the left and LR + RR on the right.
    private struct Gains
    {
        public float LL;
        public float RL;
        public float LR;
        public float RR;
    }

    private bool renderedInBuffer;

    internal void BeginMeter()
    {
        meterSumLeft = 0;
        meterSumRight = 0;
        meterPeak = 0;
        renderedInBuffer = false;
    }

    /// <returns>True when some chunk of the buffer was resampled.</returns>
    internal bool EndMeter(int frames)
    {
        Level = frames == 0 || meterPeak == 0f
            ? default
            : new AudioLevel((float)Math.Sqrt(meterSumLeft / frames), (float)Math.Sqrt(meterSumRight / frames), meterPeak);
        return renderedInBuffer;
    }

    /// <summary>Adds this voice's next <c>output.Length / 2</c> frames to <paramref name="output"/>.</summary>
    /// <param name="output">Interleaved stereo chunk to add to.</param>
    /// <param name="scratch">Work space at least as long as <paramref name="output"/>.</param>
    /// <param name="listenerPosition">Listener position, world, m.</param>
    /// <param name="listenerRotation">Listener orientation, world.</param>
    internal void Render(Span<float> output, Span<float> scratch, in Vector3 listenerPosition, in Quaternion listenerRotation)
    {
        AudioClip? main = playing ? clip : null;
        if (main is null && !AnyOneShot())
        {
            hasApplied = false;
            return;
        }
        float effectivePitch = MathF.Min(pitch, MaxPitch);
        if (Paused || !(effectivePitch > 0f))
            return;

        int frames = output.Length / 2;
        Gains target = TargetGains(listenerPosition, listenerRotation);
        Gains start = hasApplied ? applied : target;
        if (IsZero(start) && IsZero(target))
        {
            // Every sample would be multiplied by zero: the voice adds nothing (a zero in the mix may keep its sign,
            // nothing else differs) and its meter stays at zero. It only moves on, so it is where it would have been
            // when it turns audible.
            AdvanceClips(main, effectivePitch, frames);
            applied = target;
            hasApplied = true;
            return;
        }
        renderedInBuffer = true;
        float inv = 1f / frames;
        Gains step;
        step.LL = (target.LL - start.LL) * inv;
        step.RL = (target.RL - start.RL) * inv;
        step.LR = (target.LR - start.LR) * inv;
        step.RR = (target.RR - start.RR) * inv;

        Span<float> work = scratch[..output.Length];
        work.Clear();
        if (main is not null)
        {
            double advance = effectivePitch * (double)main.SampleRate / Mixer.SampleRate;
            if (RenderClip(main, ref position, advance, Loop, work, start, step, 1f))
            {
                playing = false;
                position = 0;
            }
        }
        for (int i = 0; i < oneShots.Length; i++)
        {
            ref OneShot shot = ref oneShots[i];
            if (shot.Clip is null)
                continue;
            double advance = effectivePitch * (double)shot.Clip.SampleRate / Mixer.SampleRate;
            if (RenderClip(shot.Clip, ref shot.Position, advance, false, work, start, step, shot.Scale))
                shot = default;
        }
        applied = target;
        hasApplied = true;

        double sumLeft = 0, sumRight = 0;
        float peak = meterPeak;
        for (int i = 0; i < work.Length; i += 2)
        {
            float l = work[i];
            float r = work[i + 1];
            output[i] += l;
            output[i + 1] += r;
            sumLeft += l * l;
            sumRight += r * r;
            float m = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (m > peak)
                peak = m;
        }
        meterSumLeft += sumLeft;
        meterSumRight += sumRight;
        meterPeak = peak;
    }

    /// <summary>
    /// Moves this voice on by <paramref name="frames"/> frames as <see cref="Render"/> would, without producing
    /// samples: for buffers that nobody hears or reads. The meter reads silent; the next rendered buffer starts at its
    /// target gains.
    /// </summary>
    internal void Advance(int frames)
    {
        BeginMeter();
        Level = default;
        hasApplied = false;
        AudioClip? main = playing ? clip : null;
        if (main is null && !AnyOneShot())
            return;
        float effectivePitch = MathF.Min(pitch, MaxPitch);
        if (Paused || !(effectivePitch > 0f) || frames <= 0)
            return;
        AdvanceClips(main, effectivePitch, frames);
    }

    /// <summary>True while the main clip or a one-shot plays (paused or held voices included).</summary>
    internal bool IsSounding => playing || AnyOneShot();

    private bool AnyOneShot()
    {
        bool any = false;
        for (int i = 0; i < oneShots.Length; i++)
            any |= oneShots[i].Clip is not null;
        return any;
    }

    private static bool IsZero(in Gains g) => g.LL == 0f && g.RL == 0f && g.LR == 0f && g.RR == 0f;

    // The main clip and the one-shots move on by the same steps as in RenderClip; a clip that reaches its end stops
    // the same way.
    private void AdvanceClips(AudioClip? main, float effectivePitch, int frames)
    {
        if (main is not null)
        {
            double advance = effectivePitch * (double)main.SampleRate / Mixer.SampleRate;
            if (SkipClip(main.LengthSamples, ref position, advance, Loop, frames))
            {
                playing = false;
                position = 0;
            }
        }
        for (int i = 0; i < oneShots.Length; i++)
        {
            ref OneShot shot = ref oneShots[i];
            if (shot.Clip is null)
                continue;
            double advance = effectivePitch * (double)shot.Clip.SampleRate / Mixer.SampleRate;
            if (SkipClip(shot.Clip.LengthSamples, ref shot.Position, advance, false, frames))
                shot = default;
        }
    }

    /// <summary>
    /// Moves <paramref name="position"/> on by <paramref name="frames"/> steps of <paramref name="advance"/> in one
    /// go, wrapping a looping clip. <see cref="RenderClip"/> adds the steps one by one, so the two can differ by the
    /// rounding of the sum (well below a millionth of a frame over a buffer); with steps that add exactly (pitch 1,
    /// 0.5, 1.25, … on a clip at the output rate) they agree to the bit.
    /// </summary>
    /// <returns>True when a non-looping clip reached its end.</returns>
    private static bool SkipClip(int length, ref double position, double advance, bool loop, int frames)
    {
        double p = position + frames * advance;
        if (p >= length)
        {
            if (!loop)
            {
                position = 0;
                return true;
            }
            p -= length;
            if (p >= length)
                p %= length;
        }
        position = p;
        return false;
    }

    private Gains TargetGains(in Vector3 listenerPosition, in Quaternion listenerRotation)
    {
        float direct = volume * (1f - spatialBlend);
        float left3D = 0f, right3D = 0f;
        if (spatialBlend > 0f)
        {
            Vector3 p = Position;
            float distance = Vector3.Distance(p, listenerPosition);
            float attenuation = SpatialAudio.DistanceGain(distance, minDistance, maxDistance);
            float pan = SpatialAudio.Pan(listenerPosition, listenerRotation, p);
            SpatialAudio.PanGains(pan, out float panLeft, out float panRight);
            float g = volume * spatialBlend * attenuation;
            left3D = g * panLeft;
            right3D = g * panRight;
        }
        // 2D keeps the clip's channels; 3D plays the clip summed to mono ((L + R) / 2 for stereo) at the panned gains.
        Gains gains;
        gains.LL = direct + 0.5f * left3D;
        gains.RL = 0.5f * left3D;
        gains.LR = 0.5f * right3D;
        gains.RR = direct + 0.5f * right3D;
        return gains;
    }

    /// <summary>
    /// Resamples <paramref name="source"/> with linear interpolation from <paramref name="position"/> (frames) in
    /// steps of <paramref name="advance"/> frames and adds it to <paramref name="dest"/> through the ramped gains.
    /// </summary>
    /// <returns>True when a non-looping clip reached its end.</returns>
    private static bool RenderClip(AudioClip source, ref double position, double advance, bool loop,
        Span<float> dest, in Gains start, in Gains step, float scale)
    {
        float[] data = source.Data;
        int length = source.LengthSamples;
        int frames = dest.Length / 2;
        double p = position;
        if (source.Channels == 1)
        {
            float gl = (start.LL + start.RL) * scale, gr = (start.LR + start.RR) * scale;
            float sl = (step.LL + step.RL) * scale, sr = (step.LR + step.RR) * scale;
            for (int i = 0; i < frames; i++)
            {
                int i0 = (int)p;
                float frac = (float)(p - i0);
                float a = data[i0];
                int i1 = i0 + 1;
                float b = i1 < length ? data[i1] : loop ? data[0] : 0f;
                float s = a + (b - a) * frac;
                gl += sl;
                gr += sr;
                dest[2 * i] += s * gl;
                dest[2 * i + 1] += s * gr;
                p += advance;
                if (p >= length)
                {
                    if (!loop)
                    {
                        position = 0;
                        return true;
                    }
                    p -= length;
                    if (p >= length)
                        p %= length;
                }
            }
        }
        else
        {
            float gll = start.LL * scale, grl = start.RL * scale, glr = start.LR * scale, grr = start.RR * scale;
            float sll = step.LL * scale, srl = step.RL * scale, slr = step.LR * scale, srr = step.RR * scale;
            for (int i = 0; i < frames; i++)
            {
                int i0 = (int)p;
                float frac = (float)(p - i0);
                int i1 = i0 + 1;
                int j1 = i1 < length ? i1 : loop ? 0 : -1;
                float al = data[2 * i0], ar = data[2 * i0 + 1];
                float bl = j1 >= 0 ? data[2 * j1] : 0f, br = j1 >= 0 ? data[2 * j1 + 1] : 0f;
                float left = al + (bl - al) * frac;
                float right = ar + (br - ar) * frac;
                gll += sll;
                grl += srl;
                glr += slr;
                grr += srr;
                dest[2 * i] += left * gll + right * grl;
                dest[2 * i + 1] += left * glr + right * grr;
                p += advance;
                if (p >= length)
                {
                    if (!loop)
                    {
                        position = 0;
                        return true;
                    }
                    p -= length;
                    if (p >= length)
                        p %= length;
                }
            }
        }
        position = p;
        return false;
    }
}
