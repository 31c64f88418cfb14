namespace Haulmark.Engine.Audio;

/// <summary>Signal level of one mixed buffer (linear amplitude, 1 = full scale).</summary>
public readonly struct AudioLevel
{
    /// <summary>Makes a level read-out.</summary>
    public AudioLevel(float rmsLeft, float rmsRight, float peak)
    {
        RmsLeft = rmsLeft;
        RmsRight = rmsRight;
        Peak = peak;
    }

    /// <summary>Root-mean-square level of the left channel.</summary>
    public float RmsLeft { get; }

    /// <summary>Root-mean-square level of the right channel.</summary>
    public float RmsRight { get; }

    /// <summary>Root-mean-square level over both channels.</summary>
    public float Rms => MathF.Sqrt(0.5f * (RmsLeft * RmsLeft + RmsRight * RmsRight));

    /// <summary>Largest absolute sample value in either channel.</summary>
    public float Peak { get; }

    /// <summary>True when the buffer was all zeros.</summary>
    public bool IsSilent => Peak == 0f;

    /// <inheritdoc/>
    public override string ToString() => $"rms L {RmsLeft:0.####} R {RmsRight:0.####}, peak {Peak:0.####}";
}
