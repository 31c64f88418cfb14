/*
 * Checks which clips make up the sound sets: the slots of a profile, the clips two profiles share
 * and what the seed decides. The first three tests go through VehicleSounds.Get, which hands out
 * the same set when asked again, while the last builds its own sets with CreateAll and Create so
 * that it can compare seeds. The tests keep no state in the class.
 */
using Haulmark.Content.Sounds;
using Haulmark.Engine.Audio;

namespace Haulmark.Tests.Content;

/// <summary>The clip sets: profiles, slot names, sharing, caching and determinism.</summary>
public class VehicleSoundLibraryTests
{
    [Fact]
    public void EachProfileHasAllThirteenSlotsNamedAfterThem()
    {
        Assert.Equal([VehicleSounds.Pickup, VehicleSounds.DieselTruck], VehicleSounds.Profiles);
        foreach (string profile in VehicleSounds.Profiles)
        {
            VehicleSoundSet set = VehicleSounds.Get(profile);
            Assert.Equal(profile, set.Profile);
            // The comparison is ordered, so Clips has to keep this sequence; only the first three
            // names carry the profile.
            Assert.Equal(
                [
                    $"engine_on_{profile}", $"engine_off_{profile}", $"transmission_{profile}", "skid", "crash_heavy",
                    "crash_light", "scrape", "abs_click", "shift_click", "wind", "rolling_grass", "rolling_sand",
                    "rolling_offroad",
                ],
                set.Clips.Select(c => c.Name));
            Assert.Equal(set.Clips.Count, set.Loops.Count + set.OneShots.Count);
            // Equal totals alone would let one clip count twice and another be left out; the
            // distinct count rules out a repeat within or across the two lists.
            Assert.Equal(set.Clips.Count, set.Loops.Concat(set.OneShots).Distinct().Count());
        }
    }

    [Fact]
    public void ClipsAreMadeOnceAndSharedWhereTheyDoNotDependOnTheEngine()
    {
        VehicleSounds.Preload();
        VehicleSoundSet pickup = VehicleSounds.Get(VehicleSounds.Pickup);
        VehicleSoundSet diesel = VehicleSounds.Get(VehicleSounds.DieselTruck);

        Assert.Same(pickup, VehicleSounds.Get(VehicleSounds.Pickup));
        Assert.Same(pickup.Skid, diesel.Skid);
        Assert.Same(pickup.RollingNoiseSand, diesel.RollingNoiseSand);
        Assert.NotSame(pickup.EngineThrottle, diesel.EngineThrottle);
        // Three engine clips for each of two profiles plus ten shared ones: 2 × 3 + 10 = 16.
        Assert.Equal(16, VehicleSounds.DistinctClips(VehicleSounds.All).Count);
    }

    [Fact]
    public void AnUnknownProfileIsRefusedByName()
    {
        var e = Assert.Throws<ArgumentException>(() => VehicleSounds.Get("tractor"));
        Assert.Contains("\"tractor\"", e.Message);
        // The message also has to list the accepted profiles, in the order of Profiles.
        Assert.Contains("pickup, diesel_truck", e.Message);
    }

    [Fact]
    public void TheSameSeedGivesTheSameSamplesAndAnotherSeedOtherNoise()
    {
        IReadOnlyList<AudioClip> first = VehicleSounds.DistinctClips(VehicleSounds.CreateAll(7));
        IReadOnlyList<AudioClip> again = VehicleSounds.DistinctClips(VehicleSounds.CreateAll(7));
        IReadOnlyList<AudioClip> other = VehicleSounds.DistinctClips(VehicleSounds.CreateAll(8));
        VehicleSoundSet single = VehicleSounds.Create(EngineVoice.DieselTruck, 7);

        for (int i = 0; i < first.Count; i++)
        {
            // Clips are paired by index, so the names are compared first to show that both runs
            // list them in the same order.
            Assert.Equal(first[i].Name, again[i].Name);
            Assert.True(first[i].Samples.SequenceEqual(again[i].Samples), $"{first[i].Name} differs between two runs.");
            Assert.False(first[i].Samples.SequenceEqual(other[i].Samples), $"{first[i].Name} ignores the seed.");
        }
        // A clip depends only on the seed and its slot, not on which other clips were made with it.
        Assert.True(single.EngineThrottle.Samples.SequenceEqual(first.Single(c => c.Name == "engine_on_diesel_truck").Samples));
        Assert.True(single.Wind.Samples.SequenceEqual(first.Single(c => c.Name == "wind").Samples));
    }
}
