using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class PreferencesTests : IDisposable
{
    private readonly EngineFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void Values_survive_a_restart()
    {
        Preferences.SetInt("level", 12);
        Preferences.SetFloat("volume", 0.25f);
        Preferences.SetString("name", "Ada#1");
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(12, Preferences.GetInt("level"));
        Assert.Equal(0.25f, Preferences.GetFloat("volume"));
        Assert.Equal("Ada#1", Preferences.GetString("name"));
        Assert.Equal(5, Preferences.GetInt("missing", 5));
    }

    [Theory]
    [InlineData("torn-main")]
    [InlineData("leftover-temp")]
    public void A_torn_write_keeps_the_last_good_values(string damage)
    {
        Preferences.SetInt("coins", 300);
        Preferences.Save();
        Preferences.SetInt("coins", 450);
        Preferences.Save();
        var path = Path.Combine(_f.DataDir, Preferences.FileName);
        if (damage == "torn-main") File.WriteAllText(path, "{\"coins\":\"9"); // power lost mid-write
        else File.WriteAllText(path + ".tmp", "{\"coi");
        Preferences.Reload();
        int coins = Preferences.GetInt("coins");
        Assert.True(coins is 300 or 450, $"got {coins}");
    }
}
