/*
 * Runs the service behind HTTP hosts and checks what its client sees. The first test starts two
 * hosts on one database, changes data through one and reads it through the other, so state held
 * only in a host's memory makes it fail. The second starts a single SQLite host and checks which
 * kind of error, null or false each bad call gives. The base class stops the hosts before it
 * disposes of the stores under them.
 */
using System.Text;
using System.Text.Json;
using Pondrel.GameService.Http;

namespace Pondrel.GameService.Tests;

public sealed class HostTests : ServiceOverHttp
{
    private Task<GameServiceHttpClient> Host(string store, string where) => _hosts.Start(store, where);

    /// <summary>
    /// The id returned is the one made up here, not one the service hands out. Id and token are
    /// both random, so players registered through different hosts on one store do not collide.
    /// </summary>
    private static string Register(IGameService service, out Caller caller)
    {
        var player = Guid.NewGuid().ToString("D");
        caller = new Caller("device-" + Guid.NewGuid().ToString("N"));
        service.RegisterDevice(player, caller.DeviceToken);
        return player;
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Two_hosts_on_one_database_serve_one_tournament_and_one_cloud(string store)
    {
        var where = _s.NewStore(store);
        var one = await Host(store, where);
        var two = await Host(store, where);

        var ann = Register(one, out var annDevice);
        var bob = Register(two, out var bobDevice);
        var mode = JsonDocument.Parse(one.TimeAndRank(annDevice).Texts[2]).RootElement.GetProperty("gametype").GetString()!;
        Assert.True(one.Join(annDevice, $"{{\"AR_FT\":\"{mode}\",\"AR_SC\":3,\"AR_NM\":\"Ann #1\"}}").Success);
        Assert.True(two.Join(bobDevice, $"{{\"AR_FT\":\"{mode}\",\"AR_SC\":2,\"AR_NM\":\"Bob\"}}").Success);

        // Each host answers for the other's player: the board is the database's, not a host's.
        var seenByBob = two.TimeAndRank(bobDevice).Texts[2];
        var seenByAnn = one.UploadScore(annDevice, mode, 3).Texts[0];
        Assert.Contains(ann, seenByBob);
        Assert.Contains("Ann \\u0023", seenByBob);
        Assert.Contains(bob, seenByAnn);
        Assert.Equal(3, two.TimeAndRank(annDevice).Texts.Count);

        var account = one.CreateAccount(SignInProvider.Facebook, "Ann", "ann-secret");
        Assert.True(account.Ok);
        var signedIn = two.SignIn(SignInProvider.Facebook, "Ann", "ann-secret").Token;
        Assert.True(one.CloudUpload(annDevice with { SessionToken = signedIn }, "pondrel", "userdata.dat", Encoding.UTF8.GetBytes("save"), "{\"level\":31}", 0, false).Stored);
        // Signs in again instead of reusing signedIn, because that session was already used from
        // Ann's install and a session works on one install only.
        var copy = two.CloudDownload(bobDevice with { SessionToken = one.SignIn(SignInProvider.Facebook, "Ann", "ann-secret").Token }, "pondrel", "userdata.dat")!;
        Assert.Equal(("save", "{\"level\":31}", 1L), (Encoding.UTF8.GetString(copy.Content), copy.Info.Metadata, copy.Info.Revision));
        Assert.NotNull(two.FacebookPicture(account.Account!.UserId));
        // Both bounds are the same second, so this asks for equality with the test's own clock.
        Assert.InRange(one.NowSeconds(), _s.Now.ToUnixTimeSeconds(), _s.Now.ToUnixTimeSeconds());
    }

    [Fact]
    public async Task The_client_gets_the_service_errors_back_by_kind()
    {
        var client = await Host("sqlite", _s.NewStore("sqlite"));
        Register(client, out var device);
        Assert.Equal(GameServiceError.Unauthorized,
            Assert.Throws<GameServiceException>(() => client.TimeAndRank(new Caller("device-" + Guid.NewGuid().ToString("N")))).Error);
        // The device is registered this time, so only the made-up session can fail the call. The
        // unregistered device above is refused as Unauthorized instead.
        Assert.Equal(GameServiceError.SessionEnded,
            Assert.Throws<GameServiceException>(() => client.CloudFind(device with { SessionToken = "session-" + Guid.NewGuid().ToString("N") }, "pondrel", "userdata.dat")).Error);
        Assert.Equal(GameServiceError.Invalid, Assert.Throws<GameServiceException>(() => client.RegisterDevice("not-a-guid", device.DeviceToken)).Error);
        // Lookups that find nothing answer null, and the delete under a path-like game name
        // answers false; none of the three throws.
        Assert.Null(client.CloudFind(device, "pondrel", "userdata.dat"));
        Assert.Null(client.Session("session-" + Guid.NewGuid().ToString("N")));
        Assert.False(client.CloudDelete(device, "../..", "userdata.dat"));

        using var nowhere = new GameServiceHttpClient("http://127.0.0.1:9", TimeSpan.FromSeconds(2));
        Assert.Equal(GameServiceError.Unreachable, Assert.Throws<GameServiceException>(() => nowhere.NowSeconds()).Error);
    }
}
