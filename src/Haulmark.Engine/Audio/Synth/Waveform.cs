namespace Haulmark.Engine.Audio.Synth;

/// <summary>Basic oscillator shapes, each with peak amplitude 1.</summary>
public enum Waveform
{
    /// <summary>Pure tone.</summary>
    Sine,

    /// <summary>Rising ramp from −1 to 1 each cycle (band-limited edges).</summary>
    Saw,

    /// <summary>+1 for the first half of each cycle, −1 for the second (band-limited edges).</summary>
    Square,

    /// <summary>Linear rise and fall between −1 and 1, starting at 0 going up.</summary>
    Triangle,
}
