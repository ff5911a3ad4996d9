/*
 * Checks which addresses DesktopLinkOpener tries to open, with a fake launcher that starts no
 * program. Each attempt is kept in _started, and the toaster shows whether the player was told
 * instead.
 */
using System.Diagnostics;
using Pondrel.Engine;
using Pondrel.NativeSdk;

namespace Pondrel.NativeSdk.Tests.Support;

/// <summary>Addresses the game hands to the platform reach the desktop's opener, or at least the player's eyes.</summary>
[Collection("Scene")]
public sealed class LinkOpenerTests : IDisposable
{
    private readonly List<ProcessStartInfo> _started = new();
    private readonly Toaster _toasts = new();

    public LinkOpenerTests() => Scene.Reset();

    public void Dispose() => Scene.Reset();

    /// <summary>
    /// The launcher's answer is the same for each attempt: true ends the search at the first
    /// program, false makes them all fail.
    /// </summary>
    private DesktopLinkOpener Opener(bool anyProgram) => new(_toasts, info => { _started.Add(info); return anyProgram; });

    [Fact]
    public void An_address_goes_to_the_first_opener_that_starts_as_one_argument()
    {
        Opener(anyProgram: true).Open("https://pondrel.game/privacy?a=1&b=two words");

        var program = Assert.Single(_started);
        Assert.False(program.UseShellExecute && !OperatingSystem.IsWindows());
        // The address must be one whole item, with its space as %20. It may be an argument or the
        // file name itself, depending on the platform.
        Assert.Contains("https://pondrel.game/privacy?a=1&b=two%20words", program.ArgumentList.Concat(new[] { program.FileName }));
        Assert.Empty(_toasts.Shown);
    }

    [Theory]
    [InlineData("mailto:support@pondrel.game?subject=Pondrel_FeedBack&body=Device", "No mail program found", "Write to support@pondrel.game")]
    [InlineData("https://pondrel.game/help", "No web browser found", "https://pondrel.game/help")]
    public void With_no_opener_on_the_desktop_the_address_is_shown(string url, string title, string text)
    {
        Opener(anyProgram: false).Open(url);

        Assert.NotEmpty(_started);
        Assert.Equal((title, text), Assert.Single(_toasts.Shown));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("pondrel.game/help")]
    [InlineData("-a /etc/passwd")]
    public void Anything_but_a_web_mail_or_file_address_starts_nothing(string url)
    {
        Opener(anyProgram: true).Open(url);

        // The launcher would have said yes, so an empty list means the address was refused before
        // any attempt.
        Assert.Empty(_started);
        Assert.Empty(_toasts.Shown);
    }
}
