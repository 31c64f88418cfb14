namespace Haulmark.Vehicles;

/// <summary>
/// The named tire sets a wheel can load: for each set the front lateral (aF…), front longitudinal (bF…), rear lateral
/// (aR…) and rear longitudinal (bR…) coefficients. Every wheel creates its own instance, so each holds its own
/// copies of the constant data in <see cref="TireData"/>.
/// </summary>
public sealed class TireParameters
{
    /// <summary>"truck" front lateral, a0 … a14 (A1).</summary>
    public float[] aFMonster = TireData.A1.ToArray();

    /// <summary>"truck" front longitudinal, b0 … b10 (B1).</summary>
    public float[] bFMonster = TireData.B1.ToArray();

    /// <summary>"truck" rear lateral (A1).</summary>
    public float[] aRMonster = TireData.A1.ToArray();

    /// <summary>"truck" rear longitudinal (B1).</summary>
    public float[] bRMonster = TireData.B1.ToArray();

    /// <summary>"offroad" front lateral (A2).</summary>
    public float[] aFHaldro = TireData.A2.ToArray();

    /// <summary>"offroad" front longitudinal (B2).</summary>
    public float[] bFHaldro = TireData.B2.ToArray();

    /// <summary>"offroad" rear lateral (A2).</summary>
    public float[] aRHaldro = TireData.A2.ToArray();

    /// <summary>"offroad" rear longitudinal (B2).</summary>
    public float[] bRHaldro = TireData.B2.ToArray();

    /// <summary>"competition" front lateral (A3).</summary>
    public float[] aFSim = TireData.A3.ToArray();

    /// <summary>"competition" front longitudinal (B3).</summary>
    public float[] bFSim = TireData.B3.ToArray();

    /// <summary>"competition" rear lateral (A4).</summary>
    public float[] aRSim = TireData.A4.ToArray();

    /// <summary>"competition" rear longitudinal (B4).</summary>
    public float[] bRSim = TireData.B4.ToArray();

    /// <summary>"superSport" front lateral (A5).</summary>
    public float[] aFRace = TireData.A5.ToArray();

    /// <summary>"superSport" front longitudinal (B5).</summary>
    public float[] bFRace = TireData.B5.ToArray();

    /// <summary>"superSport" rear lateral (A6).</summary>
    public float[] aRRace = TireData.A6.ToArray();

    /// <summary>"superSport" rear longitudinal (B6).</summary>
    public float[] bRRace = TireData.B6.ToArray();

    /// <summary>"sport" front lateral (A7).</summary>
    public float[] aFSport = TireData.A7.ToArray();

    /// <summary>"sport" front longitudinal (B7, 13 stored values of which a wheel copies 11).</summary>
    public float[] bFSport = TireData.B7.ToArray();

    /// <summary>"sport" rear lateral (A7).</summary>
    public float[] aRSport = TireData.A7.ToArray();

    /// <summary>"sport" rear longitudinal (B7, 13 stored values of which a wheel copies 11).</summary>
    public float[] bRSport = TireData.B7.ToArray();

    /// <summary>"touring" front lateral (A8).</summary>
    public float[] aFTouring = TireData.A8.ToArray();

    /// <summary>"touring" front longitudinal (B8).</summary>
    public float[] bFTouring = TireData.B8.ToArray();

    /// <summary>"touring" rear lateral (A8).</summary>
    public float[] aRTouring = TireData.A8.ToArray();

    /// <summary>"touring" rear longitudinal (B8).</summary>
    public float[] bRTouring = TireData.B8.ToArray();
}
