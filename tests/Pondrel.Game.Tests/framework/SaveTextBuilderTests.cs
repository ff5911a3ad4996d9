/*
 * Pins down the bytes of a save: the text layout with its escapes, sequence and digest, the
 * builder that reuses its last result, and the XOR that scrambles the main file. The layout is
 * compared with text written out by hand. The reused builder is compared with a new one on each
 * pass, and its output is then read back through SaveText. The scrambler is compared with a plain
 * byte-by-byte XOR.
 */
using System.Security.Cryptography;
using System.Text;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

/// <summary>The save text built pass after pass from the last one's bytes is the text a fresh build writes.</summary>
public class SaveTextBuilderTests
{
    private static KeyValuePair<string, string> E(string key, string value) => new(key, value);

    [Fact]
    public void The_text_is_the_format_players_files_hold()
    {
        var entries = new List<KeyValuePair<string, string>> { E("AAAAAAA", "startData"), E("coins", "100"), E("note", "a#b\r\n50%") };
        // In the value, "#" becomes %23, the line break %0D%0A and "%" itself %25, so that a line
        // holds one entry and its first "#" is the separator.
        var body = "AAAAAAA#startData\r\ncoins#100\r\nnote#a%23b%0D%0A50%25\r\nsaveSequence#7";
        // The digest is SHA-256 in upper-case hex over the UTF-8 bytes from the start marker to
        // the end of the sequence line, without the line break that follows.
        var digest = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(body)));

        var text = SaveText.Compose(entries, 7, out int lines);

        Assert.Equal(body + "\r\nsaveDigest#" + digest + "\r\nzzzzzzz#endData", text);
        // Three entries plus the sequence, digest and end marker lines.
        Assert.Equal(6, lines);
    }

    [Fact]
    public void Passes_that_change_add_reorder_and_escape_entries_match_a_fresh_build_each_time()
    {
        // This one builder lives through all the passes, so anything it keeps from one pass can
        // spoil the next. That is what the comparison below would show.
        var builder = new SaveTextBuilder();
        var entries = Enumerable.Range(0, 50).Select(i => E("k" + i, "v" + i)).ToList();
        // With the marker at index 0, entries[1] is k0 and entries[2] is k1.
        entries.Insert(0, E("AAAAAAA", "startData"));
        // The order matters, since each change works on the list the last one left: 51 entries at
        // first, 53 after the new keys, 33 after the removal. The reload also makes new string
        // objects for the keys, so they are equal to the old ones but not the same references.
        var passes = new (string Why, Action Change)[]
        {
            ("first build", () => { }),
            ("nothing changed", () => { }),
            ("one value early on", () => entries[2] = E(entries[2].Key, "longer than before")),
            ("values at both ends", () => { entries[1] = E(entries[1].Key, ""); entries[^1] = E(entries[^1].Key, "x"); }),
            ("a value to escape", () => entries[10] = E(entries[10].Key, "a#b%\n")),
            ("new keys", () => { entries.Add(E("new1", "1")); entries.Add(E("new2", "2")); }),
            // A reload fills the map anew, in another order and with the start marker out of its place.
            ("reloaded in another order", () => { entries.Reverse(); entries = entries.Select(e => E(new string(e.Key), e.Value)).ToList(); }),
            ("fewer entries", () => entries.RemoveRange(5, 20)),
            ("same strings, other places", () => (entries[3], entries[4]) = (entries[4], entries[3])),
        };
        long sequence = 0;
        foreach (var (why, change) in passes)
        {
            change();
            // The sequence rises on each pass, so even when no entry changed, the sequence line
            // and the digest have to be written anew.
            var built = builder.Compose(entries, ++sequence, out int lines).ToArray();
            var fresh = new SaveTextBuilder().Compose(entries, sequence, out int freshLines).ToArray();
            Assert.True(fresh.AsSpan().SequenceEqual(built), $"{why}: the built text differs from a fresh build");
            Assert.Equal(freshLines, lines);

            var text = Encoding.UTF8.GetString(built);
            Assert.Equal(SaveText.Kind.Sealed, SaveText.Inspect(text, out long read, out _));
            Assert.Equal(sequence, read);
            // The marker is expected first wherever it stands in the list. After the reversal it
            // is the last entry, and the builder still has to put it on top.
            var expected = entries.Where(e => e.Key != "AAAAAAA").Prepend(E("AAAAAAA", "startData"));
            Assert.Equal(expected, SaveText.ReadSealed(text));
        }
    }

    /// <summary>
    /// The lengths cover empty data, data shorter than the key, and ends in the middle of a key
    /// round: 7 * 32 - 1 is 223 bytes, 7 * 64 + 5 is 453.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 1)]
    [InlineData(7, 7 * 32 - 1)]
    [InlineData(7, 7 * 64 + 5)]
    [InlineData(7, 117_000)]
    [InlineData(16, 1000)]
    [InlineData(200, 20_000)]
    public void Scrambling_is_the_cyclic_xor_whatever_the_lengths(int keyLength, int dataLength)
    {
        // The seed comes from the two lengths, so a failing case gives the same bytes again when
        // it is rerun.
        var random = new Random(keyLength * 31 + dataLength);
        var key = new byte[keyLength];
        var data = new byte[dataLength];
        random.NextBytes(key);
        random.NextBytes(data);
        var expected = data.Select((b, i) => (byte)(b ^ key[i % keyLength])).ToArray();

        var whole = (byte[])data.Clone();
        XorScrambler.Apply(whole, key);
        Assert.Equal(expected, whole);

        // A count shorter than the data leaves the rest as it was.
        int part = dataLength / 3 * 2 + 1;
        // For 1000 bytes the count is 333 * 2 + 1 = 667. For empty data it is 1, more than there
        // is, and the call must still leave the empty array alone.
        var partly = (byte[])data.Clone();
        XorScrambler.Apply(partly, key, part);
        Assert.Equal(expected.Take(part).Concat(data.Skip(part)).Take(dataLength), partly);
    }
}
