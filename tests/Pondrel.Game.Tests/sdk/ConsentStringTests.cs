using Pondrel.Engine;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Tests.Sdk;

[Collection("GameState")]
public sealed class ConsentStringTests : IDisposable
{
    private readonly SdkFacadeSandbox _s = new();
    private readonly MySdkTool _sdk;

    private readonly RecordingNativePlatform _helper = new();

    public ConsentStringTests()
    {
        _s.Native.AddCompanion(GDPRTcfTools.HelperClassName, _helper);
        _sdk = new Node("MySdkTool").AddComponent<MySdkTool>();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>A consent string of 192 core bits, all 1 except those listed, URL-safe base64 without padding, with a second segment.</summary>
    private static string ConsentString(params int[] zeros)
    {
        var bytes = Enumerable.Repeat((byte)0xFF, 24).ToArray();
        foreach (var bit in zeros) bytes[bit / 8] &= (byte)~(0x80 >> (bit % 8));
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_') + ".YAAAAAAAAAA";
    }

    [Theory]
    [InlineData(new[] { 106 }, "Continue")]                 // consent screen ending in 0, 1, whatever the purposes say
    [InlineData(new[] { 106, 140, 152 }, "Continue")]
    [InlineData(new[] { 140 }, "Confirm choice")]           // all purposes but special feature 1 refused
    [InlineData(new[] { 161 }, "Confirm choice")]           // purpose 10 refused
    [InlineData(new[] { 185 }, "Confirm choice")]           // no transparency for purpose 10
    [InlineData(new[] { 176, 179 }, "Accept All")]          // purposes 1 and 4 are not looked at
    [InlineData(new int[0], "Accept All")]
    public void The_report_names_the_button_the_player_left_the_dialog_with_once(int[] zeros, string button)
    {
        _helper.Answer(GDPRTcfTools.TcfStringCall, ConsentString(zeros));
        var sdk = _sdk;
        sdk.SetGDPRCallBack(1, "", "");
        sdk.SetGDPRCallBack(0, "", "");
        var sent = Assert.Single(_s.TgaEvents("wux_GDPR_TCF"));
        Assert.Equal(button, sent.props.GetProperty("button").GetString());
        Assert.Equal(1, Preferences.GetInt(GDPRTcfTools.HaveSendKey, 0));
        Assert.Equal(0, sdk.CheckGDPRindex);
    }

    [Theory]
    [InlineData("AAAA")]        // too short for the fields read
    [InlineData("!!not base64")]
    public void A_string_that_cannot_be_read_reports_nothing_and_is_tried_again(string tcf)
    {
        _helper.Answer(GDPRTcfTools.TcfStringCall, tcf);
        var sdk = _sdk;
        sdk.SetGDPRCallBack(1, "", "");
        Assert.Equal(1, sdk.CheckGDPRindex);
        Assert.Empty(_s.TgaEvents("wux_GDPR_TCF"));
        Assert.Equal(0, Preferences.GetInt(GDPRTcfTools.HaveSendKey, 0));

        _helper.Answer(GDPRTcfTools.TcfStringCall, ConsentString());
        sdk.SetGDPRCallBack(7, "", "");
        Assert.Equal(1, sdk.CheckGDPRindex); // neither 0 nor 1 leaves it
        Assert.Single(_s.TgaEvents("wux_GDPR_TCF"));
    }
}
