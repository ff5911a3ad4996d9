using Pondrel.Engine;
using System.Text.Json;

namespace Pondrel.NativeSdk.Tests;

/// <summary>Every settings file of the stand-in: written with its defaults when missing, kept as ".broken" when unreadable.</summary>
public sealed class SettingsFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pondrel-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, Func<string, object>> Files => new()
    {
        { AdFillSettings.FileName, d => AdFillSettings.Load(d) },
        { StoreSettings.FileName, d => StoreSettings.Load(d) },
        { ServiceSettings.FileName, d => ServiceSettings.Load(d) },
        { NotificationSettings.FileName, d => NotificationSettings.Load(d) },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_missing_file_gets_its_defaults_and_an_unreadable_one_is_kept_beside_and_left_alone(string name, Func<string, object> load)
    {
        var path = Path.Combine(_dir, name);
        load(_dir);
        using (var written = JsonDocument.Parse(File.ReadAllText(path))) Assert.Equal(JsonValueKind.Object, written.RootElement.ValueKind);
        Assert.Empty(AtomicFile.LeftoverTemporaries(path));

        var broken = TestLog.ExpectErrors("unreadable");
        File.WriteAllText(path, "{ not json");
        Assert.NotNull(load(_dir));
        Assert.Single(broken.Lines);
        Assert.Equal("{ not json", File.ReadAllText(path + ".broken"));
        // The player's own file is not overwritten by the defaults.
        Assert.Equal("{ not json", File.ReadAllText(path));
    }
}
