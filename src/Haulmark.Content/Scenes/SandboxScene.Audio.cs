using Haulmark.Engine;
using Haulmark.Engine.Audio;
using Haulmark.Engine.Audio.Synth;

namespace Haulmark.Content.Scenes;

internal static partial class SandboxScene
{
    static partial void AddAudio(World world)
    {
        var node = new Node("Tone");
        var source = node.AddComponent<AudioSource>();
        var samples = ClipSynth.Buffer(1f);
        // Fundamental and two soft overtones, a whole number of cycles so the loop is seamless.
        ClipSynth.AddHarmonics(samples, ClipSynth.LoopFrequency(220f, samples.Length), [0.25f, 0.08f, 0.04f]);
        source.clip = new AudioClip("sandbox_tone", samples);
        source.loop = true;
        source.volume = 0.3f;
        source.playOnAwake = true;
        node.AddComponent<PitchFollowsPointer>();
    }

    /// <summary>Maps the pointer's horizontal position to the tone's pitch (0.5 at the left edge, 2 at the right).</summary>
    private sealed class PitchFollowsPointer : Component
    {
        private AudioSource? _source;

        protected override void Awake() => _source = GetComponent<AudioSource>();

        protected override void Update()
        {
            if (_source == null) return;
            var x = MathEx.Clamp01(Input.MousePosition.X / Math.Max(1, Screen.Width));
            _source.pitch = 0.5f * MathF.Pow(4f, x);
        }
    }
}
