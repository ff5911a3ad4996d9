/*
 * Runs the headless game twice over one data folder to check that downloads damaged between the
 * runs are repaired. The first start fills the folder from the host; then a round of damages is
 * applied, the state is restarted, and a second start must bring the listed files back byte for
 * byte. Both starts are given the same condition, that the stored files equal the served ones. At
 * the end the test looks for the damaged copies beside the repaired files, under the refused
 * suffix.
 */
using Pondrel.Game.Content;
using Pondrel.Game.Tests.Events;

namespace Pondrel.Game.Tests.Content;

/// <summary>
/// The whole game, headless, against the hosted content: pictures, themes and tables damaged on the device after
/// they arrived are noticed by the next start, set aside, and fetched again in that same start.
/// </summary>
[Collection(DownloadCollection.Name)]
public sealed class DownloadedFilesHealTests
{
    /// <summary>Where each downloaded file lies in the data folder, and where the host serves it.</summary>
    private static readonly (string Stored, string Served)[] Files =
    {
        ("Images/image_5001.ab", "pondrel/images/image_5001.ab"),
        ("Images/image_5002.ab", "pondrel/images/image_5002.ab"),
        ("Images/version_image.json", "pondrel/catalogues/version_image.json"),
        ("BackGround/background_5001.ab", "pondrel/background/background_5001.ab_1"),
        ("BackGround/new_version_bg.csv", "pondrel/catalogues/new_version_bg.csv"),
        ("RemoteCsvConfigEvent/remote-config-v2.csv", "config/remote-config-v2.csv"),
    };

    /// <summary>
    /// Gives the bare file name of the catalogue that lists a stored file, chosen by its folder. A
    /// file outside the two folders gets no catalogue name, so the filter at the end of the test
    /// cannot skip it on a catalogue's account.
    /// </summary>
    private static string CatalogueOf(string stored) => stored.StartsWith("Images/", StringComparison.Ordinal) ? ImagesUpdateTool.CatalogueFileName
        : stored.StartsWith("BackGround/", StringComparison.Ordinal) ? BackgroundUpdateTool.CatalogueFileName : "";

    /// <summary>
    /// Spoils one stored file in place. The file must exist and not be empty, since "flipped"
    /// changes the byte at half its length.
    /// </summary>
    private static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            // One bit changes and the length stays, so a check of size alone would miss this
            // damage; "zeroed" keeps the length too.
            case "flipped": bytes[bytes.Length / 2] ^= 0x01; File.WriteAllBytes(path, bytes); break;
            case "zeroed": File.WriteAllBytes(path, new byte[bytes.Length]); break;
            case "noise":
                // 8 MiB of random bytes from a fixed seed, so repeated runs write the same noise.
                var noise = new byte[8 << 20];
                new Random(5).NextBytes(noise);
                File.WriteAllBytes(path, noise);
                break;
            case "folder":
                File.Delete(path);
                Directory.CreateDirectory(path);
                // A file inside keeps the folder from being empty, so a plain non-recursive delete
                // cannot clear it away.
                File.WriteAllText(Path.Combine(path, "inside.txt"), "x");
                break;
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// Each array is one test case. An entry is a stored path, one space and the kind of damage;
    /// the test splits on the space, so a path must not contain one.
    /// </summary>
    public static TheoryData<string[]> Rounds => new()
    {
        new[] { "Images/image_5001.ab truncated", "BackGround/background_5001.ab flipped", "RemoteCsvConfigEvent/remote-config-v2.csv flipped", "Images/version_image.json zeroed" },
        new[] { "Images/image_5001.ab zeroed", "BackGround/background_5001.ab folder", "BackGround/new_version_bg.csv flipped", "RemoteCsvConfigEvent/remote-config-v2.csv folder" },
        new[] { "Images/image_5001.ab noise", "BackGround/background_5001.ab truncated", "BackGround/new_version_bg.csv folder", "Images/version_image.json flipped" },
        new[] { "Images/image_5001.ab folder", "Images/image_5002.ab swapped", "BackGround/background_5001.ab zeroed", "Images/version_image.json folder" },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void Damaged_downloads_are_set_aside_and_fetched_again_by_the_next_start(string[] damages)
    {
        HostedEventsStartTests.OnFreshStart(HostedEventsStartTests.Hosted, (state, server) =>
        {
            string Stored(string relative) => Path.Combine(state.Dir, relative);
            // A folder lying at the file's path counts as not healed, because File.Exists is false
            // for it and the read is never reached.
            bool Healed((string Stored, string Served) f) =>
                File.Exists(Stored(f.Stored)) && File.ReadAllBytes(Stored(f.Stored)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(HostedEventsStartTests.Hosted, f.Served)));
            bool AllHealed() => Files.All(Healed);
            HostedEventsStartTests.Start(state, _ => AllHealed());
            // Proves that the files were good before the damage and names the one that was not.
            Assert.All(Files, f => Assert.True(Healed(f), f.Stored + " after the first start"));

            foreach (var damage in damages)
            {
                var (file, how) = (damage.Split(' ')[0], damage.Split(' ')[1]);
                if (how == "swapped")
                {
                    // The swap exchanges two pictures, so image_5002.ab holds an archive that is
                    // whole but belongs to another picture. The ".x" name is a stopover, as
                    // File.Move does not overwrite.
                    var other = Stored("Images/image_5003.ab");
                    File.Move(other, other + ".x");
                    File.Move(Stored(file), other);
                    File.Move(other + ".x", Stored(file));
                }
                else Damage(Stored(file), how);
            }
            state.Restart();
            server.ClearServed();
            HostedEventsStartTests.Start(state, _ => AllHealed());

            Assert.All(Files, f => Assert.True(Healed(f), f.Stored + " after the start that found it damaged"));
            // A damaged archive is kept aside, unless its catalogue was damaged too: then the update fetches every entry anew.
            var damaged = damages.Select(d => d.Split(' ')[0]).ToHashSet();
            // In the first round version_image.json is damaged too, so image_5001.ab is skipped,
            // while the catalogue itself (c == f), background_5001.ab and the config table must
            // each have a copy set aside.
            foreach (var file in damaged.Where(f => Path.GetDirectoryName(f) + "/" + CatalogueOf(f) is var c && (c == f || !damaged.Contains(c))))
                Assert.True(Path.Exists(Stored(file) + CatalogueFiles.RefusedSuffix), file + ": the damaged copy is kept aside");
        });
    }
}
