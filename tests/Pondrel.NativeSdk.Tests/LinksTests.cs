/*
 * Checks two file-based helpers, each in a temporary folder. RedeemCodes loads gift codes from a
 * JSON file and answers in the redeem service's format. LinkInbox.Deliver leaves each link as a
 * file, and LinkInbox.Watch looks at the folder on a timer, passes each link to a callback and
 * removes its file. A fake clock drives that timer, so no test waits in real time.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;

namespace Pondrel.NativeSdk.Tests;

/// <summary>The redeem service's test codes and the hand-over of links to a running game.</summary>
public sealed class LinksTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pondrel-links-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_known_code_answers_its_gift_as_the_service_does_and_others_answer_their_error()
    {
        File.WriteAllText(Path.Combine(_dir, RedeemCodes.FileName), "{\"codes\":{\"SPRING\":{\"id\":\"spring27\",\"rewards\":{\"1\":100,\"4\":2}}}}");
        var codes = RedeemCodes.Load(_dir);

        // Spaces and letter case are ignored: " spring " finds SPRING.
        using var answer = JsonDocument.Parse(codes.Answer(" spring ", online: true));
        Assert.Equal(0, answer.RootElement.GetProperty("code").GetInt32());
        var gift = answer.RootElement.GetProperty("data")[0];
        Assert.Equal("spring27", gift.GetProperty("RD_ID").GetString());
        // The rewards are JSON text inside a JSON string, so they have to be parsed a second time.
        using var rewards = JsonDocument.Parse(gift.GetProperty("RD_RW").GetString()!);
        Assert.Equal(new[] { ("1", 100), ("4", 2) }, rewards.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())));

        Assert.Contains("\"code\":10", codes.Answer("NOPE", online: true));
        // Being offline is answered before the code counts, even for a known one.
        Assert.Contains("\"code\":9", codes.Answer("SPRING", online: false));
        // A folder without a codes file falls back to built-in codes.
        Assert.Contains("\"code\":0", RedeemCodes.Load(Directory.CreateTempSubdirectory("pondrel-links-").FullName).Answer("WELCOME100", online: true));
    }

    [Fact]
    public void Handed_links_go_out_once_each_in_order_and_leave_nothing_behind()
    {
        Assert.True(LinkInbox.Deliver(_dir, "second?qvdata=b", out _));
        Assert.True(LinkInbox.Deliver(_dir, "first?qvdata=a", out _));
        // One character over the limit is refused with a reason, and leaves no file to be counted
        // below.
        Assert.False(LinkInbox.Deliver(_dir, new string('x', LinkInbox.MaxLinkLength + 1), out var error));
        Assert.Contains("long", error);
        // The first link handed over is the older file.
        var handed = DateTime.UtcNow.AddMinutes(-1);
        // The write times are set by hand, because two quick deliveries could share one. They
        // reverse the order of delivery, so the test shows that file age decides.
        foreach (var file in Directory.GetFiles(Path.Combine(_dir, LinkInbox.FolderName)))
            File.SetLastWriteTimeUtc(file, File.ReadAllText(file).StartsWith("first") ? handed : handed.AddSeconds(1));

        var got = new ConcurrentQueue<string>();
        var clock = new FakeTimeProvider();
        using (var inbox = LinkInbox.Watch(_dir, got.Enqueue, TimeSpan.FromMilliseconds(20), clock))
        {
            // Advancing the fake clock runs the due timer callback before it returns, so the count
            // can be checked at once.
            clock.Advance(TimeSpan.FromMilliseconds(20));
            Assert.Equal(2, got.Count);
            // Later looks at the inbox find nothing more.
            clock.Advance(TimeSpan.FromMilliseconds(60));
        }
        Assert.Equal(new[] { "first?qvdata=a", "second?qvdata=b" }, got);
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, LinkInbox.FolderName)));
    }
}
