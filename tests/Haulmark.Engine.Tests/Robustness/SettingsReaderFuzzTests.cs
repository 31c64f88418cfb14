/*
 * Feeds thousands of damaged settings files to the store and checks that it stays usable after
 * each one. The inputs come from four sources: prefixes of a valid file, mutations of it, strings
 * of JSON-like fragments and pure random bytes. Each input is written to an emptied folder,
 * loaded, read, changed once and, unless the store runs in memory only, loaded again from disk. A
 * failure reports the input's index and its bytes in hex, enough to replay it alone.
 */
using System.Text;
using Haulmark.Engine;

namespace Haulmark.Engine.Tests.Robustness;

/// <summary>
/// Random, truncated and mutated settings files: loading never throws, logs at most one warning (every line a single line),
/// and leaves a store that takes a change and reads it back from disk.
/// </summary>
public class SettingsReaderFuzzTests : IDisposable
{
    /// <summary>
    /// The comma stands here twice, so it is drawn twice as often as its neighbours. Unclosed
    /// strings and comments are included on purpose, as they swallow the fragments after them.
    /// </summary>
    private static readonly string[] fragments =
    [
        "{", "}", "[", "]", ":", ",", ",", " ", "\n", "\"", "\"KEY_TRANSMISSION\"", "\"COLOR_INDEX\"", "\"NEXT_SCENE_NAME\"",
        "\"CURRENT_MISSION\"", "\"k\"", "\"\"", "0", "1", "-7", "2147483647", "2147483648", "-2147483649", "1.5", "1e999", "-0",
        "true", "false", "null", "\"Garage\"", "\"\\uD800\"", "\"\\uDC00x\"", "\"\\u00e9\"", "\"\\n\"", "\"\\", "//c\n", "/* c */", "/*",
        "\uFEFF", "\u2028", "🚚",
    ];

    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void RandomTruncatedAndMutatedFilesAlwaysGiveAUsableStore()
    {
        // The fixed seed makes the inputs the same on each run. Adding or reordering draws changes
        // the inputs generated after that point.
        var random = new Random(20240501);
        byte[] valid = Encoding.UTF8.GetBytes(
            "{\n  \"COLOR_INDEX\": 3,\n  \"CURRENT_MISSION\": 12,\n  \"KEY_TRANSMISSION\": 1,\n  \"NEXT_SCENE_NAME\": \"Garage 🚚\"\n}\n");
        var inputs = new List<byte[]>();
        // Both ends count: n = 0 is the empty file and n = valid.Length the whole one. Some cuts
        // fall inside the four bytes of the emoji.
        for (int n = 0; n <= valid.Length; n++)
        {
            inputs.Add(valid[..n]);
        }

        for (int i = 0; i < 1000; i++)
        {
            inputs.Add(Mutate(valid, random));
        }

        for (int i = 0; i < 1000; i++)
        {
            inputs.Add(Tokens(random));
        }

        for (int i = 0; i < 1000; i++)
        {
            var bytes = new byte[random.Next(0, 64)];
            random.NextBytes(bytes);
            inputs.Add(bytes);
        }

        string path = dir.File("settings.json");
        for (int i = 0; i < inputs.Count; i++)
        {
            byte[] input = inputs[i];
            foreach (string old in Directory.GetFiles(dir.Path))
            {
                // Clears what the previous input left behind, including files the store moved
                // aside.
                File.Delete(old);
            }

            File.WriteAllBytes(path, input);
            using var log = MemoryLogSink.Attach();

            SettingsStore store;
            try
            {
                // Even inputs load from the config folder and odd ones from a chosen path, so both
                // ways of handling a bad file are exercised.
                store = new SettingsStore(path, i % 2 == 0 ? SettingsLocation.ConfigFolder : SettingsLocation.ChosenPath);
                _ = store.GetInt("COLOR_INDEX");
                _ = store.GetString("NEXT_SCENE_NAME");
                store.SetInt("fuzz", i);
            }
            catch (Exception e)
            {
                Assert.Fail($"input {i} ({Convert.ToHexString(input)}) threw {e}");
                // Assert.Fail throws, but the compiler needs the return to accept that store is
                // assigned below.
                return;
            }

            Assert.Equal(i, store.GetInt("fuzz"));
            var lines = log.Entries;
            int warnings = lines.Count(l => l.Level >= LogLevel.Warning);
            Assert.True(warnings <= 1, $"input {i} ({Convert.ToHexString(input)}) logged {warnings} warnings");
            // Input text can end up in a message, so a newline in a key or value must not split
            // the log line.
            Assert.All(lines, l => Assert.DoesNotContain('\n', l.Text));
            if (!store.IsInMemoryOnly)
            {
                // Once written, the file is the store's own and reads back without a word.
                using var reopenLog = MemoryLogSink.Attach();
                Assert.Equal(i, new SettingsStore(path).GetInt("fuzz"));
                Assert.Empty(reopenLog.Entries);
            }
        }
    }

    // The valid file with a few bytes flipped, deleted, duplicated or cut.
    private static byte[] Mutate(byte[] valid, Random random)
    {
        var bytes = new List<byte>(valid);
        // The upper bound is exclusive, so one to three edits are made; the loop ends early if a
        // cut or deletion empties the list.
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(4))
            {
                case 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 1:
                    bytes.RemoveAt(at);
                    break;
                case 2:
                    // Inserts a copy of a random byte from the list in front of position at, not
                    // necessarily of the byte beside it.
                    bytes.Insert(at, bytes[random.Next(bytes.Count)]);
                    break;
                default:
                    // Cuts everything from at onwards; at = 0 leaves an empty file.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }

        return [.. bytes];
    }

    // JSON-like fragments strung together at random, sometimes with a raw byte that is never valid UTF-8.
    private static byte[] Tokens(Random random)
    {
        var bytes = new List<byte>();
        int count = random.Next(1, 24);
        for (int t = 0; t < count; t++)
        {
            if (random.Next(16) == 0)
            {
                // About one step in 16 adds a byte from 0x80 to 0xFF, outside the ASCII range.
                bytes.Add((byte)random.Next(0x80, 0x100));
            }
            else
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(fragments[random.Next(fragments.Length)]));
            }
        }

        return [.. bytes];
    }
}
