using System.Globalization;
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Game.Missions.Sweeper;

/// <summary>
/// The cleanliness meter of the sweeping job: each time its node is activated it counts the leaves lying (the
/// children of <see cref="leaveParent"/>) as <see cref="totalOfLeaves"/> and then, every half second of game time,
/// shows the share swept: the image runs from red (all lying) to green (all gone) and the label reads
/// "Cleanliness at N%". When no leaf is left it stops and tells the current job that the city is clean.
/// A leaf that has left the world (below <see cref="floorY"/> or outside <see cref="bounds"/>) can never be swept:
/// the meter removes it and counts it as swept, so it cannot hold the job up.
/// </summary>
public sealed class CleanlinessController : Component
{
    /// <summary>The meter's own repeating call.</summary>
    public const string UPDATE = "UpdateCleanliness";

    /// <summary>Game seconds before the first reading after activation, and between readings.</summary>
    public const float INTERVAL = 0.5f;

    /// <summary>The text before the percentage.</summary>
    public const string LABEL_PREFIX = "Cleanliness at ";

    /// <summary>Log line of a leaf removed because it left the world, followed by where it was.</summary>
    public const string LOST_LEAF_LOG = "CleanlinessController: a leaf left the world and counts as swept at ";

    /// <summary>The node whose direct children are the leaves still lying.</summary>
    public Node? leaveParent;

    /// <summary>The meter's image; its colour shows the state.</summary>
    public UiImage? imageCleanlines;

    /// <summary>The meter's text label.</summary>
    public UiLabel? textCleanliness;

    /// <summary>The number of leaves when the meter was activated.</summary>
    public float totalOfLeaves;

    /// <summary>Height below which a leaf has fallen out of the world, m.</summary>
    public float floorY = -20f;

    /// <summary>The world's extent in x and z; a leaf outside it has left the world.</summary>
    public Rect bounds = new(-1e6f, -1e6f, 2e6f, 2e6f);

    // "Cleanliness at 0%" … "Cleanliness at 100%", made once: a reading allocates nothing.
    private static readonly string[] Labels = MakeLabels();

    /// <summary>The cleanliness of the last reading, 0 … 1.</summary>
    public float Cleanliness { get; private set; }

    protected override void OnEnable()
    {
        totalOfLeaves = CountLeaves();
        CancelInvoke(UPDATE);
        InvokeRepeating(UPDATE, INTERVAL, INTERVAL);
    }

    /// <summary>
    /// One reading: with no leaf left the repetition stops and the job hears that the city is clean; the colour is
    /// (n / T, c, 0, 1) and the label the cleanliness c in whole percent, a value exactly halfway rounded to the
    /// even neighbour. Both stay within 0 … 100 % whatever the counts.
    /// </summary>
    public void UpdateCleanliness()
    {
        RemoveLostLeaves();
        int n = CountLeaves();
        float total = totalOfLeaves;
        float c = 0f;
        if (n == 0)
        {
            CancelInvoke(UPDATE);
            (MissionManager.Instance?.currentMission as MissionSweeperTruck)?.CityIsClean();
            c = 1f;
        }
        else if (total > n)
        {
            c = 1f - n / total;
        }
        // The share left: none when none is left, all when more lie than were counted (or none were).
        float red = n == 0 ? 0f : total > n ? n / total : 1f;
        c = Math.Clamp(c, 0f, 1f);
        Cleanliness = c;
        if (imageCleanlines != null) imageCleanlines.Color = new Color(red, c, 0f, 1f);
        if (textCleanliness != null) textCleanliness.Text = Labels[(int)MathF.Round(c * 100f, MidpointRounding.ToEven)];
    }

    /// <summary>The label for <paramref name="percent"/> (0 … 100) as the meter shows it.</summary>
    public static string LabelFor(int percent) => Labels[Math.Clamp(percent, 0, 100)];

    // The leaves still lying: children of the leaves node not already on their way out.
    private int CountLeaves()
    {
        var parent = leaveParent;
        if (parent == null || parent.IsDestroyed) return 0;
        int n = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (!parent.GetChild(i).IsDestroyPending) n++;
        }
        return n;
    }

    private void RemoveLostLeaves()
    {
        var parent = leaveParent;
        if (parent == null || parent.IsDestroyed) return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var leaf = parent.GetChild(i);
            if (leaf.IsDestroyPending) continue;
            var p = leaf.Position;
            if (p.Y >= floorY && bounds.Contains(new Vector2(p.X, p.Z)) && float.IsFinite(p.X + p.Y + p.Z)) continue;
            Log.Warning(LOST_LEAF_LOG + "(" + p.X.ToString("0.0", CultureInfo.InvariantCulture) + ", "
                + p.Y.ToString("0.0", CultureInfo.InvariantCulture) + ", " + p.Z.ToString("0.0", CultureInfo.InvariantCulture) + ").");
            leaf.Destroy();
        }
    }

    private static string[] MakeLabels()
    {
        var labels = new string[101];
        for (int i = 0; i < labels.Length; i++) labels[i] = LABEL_PREFIX + i.ToString(CultureInfo.InvariantCulture) + "%";
        return labels;
    }
}
