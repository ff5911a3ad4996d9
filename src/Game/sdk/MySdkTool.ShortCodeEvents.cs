/*
 * Turns a numbered analytics event and its one argument into a short text code and sends that code
 * without properties. SendShortCodeEvent asks ShortCode for the code and acts on three outcomes:
 * null ends silently, an empty string is logged as a warning, and other text goes to MyYAMEvent.
 * Choosing a code is not free of side effects, because event 28 also changes the model.
 */
using Pondrel.Engine;
using static Pondrel.Game.Sdk.AnalyticsArgument;

namespace Pondrel.Game.Sdk;

// The YAM stream's events: a short code per event and placement, no properties.
public sealed partial class MySdkTool
{
    /// <summary>
    /// Position is meaning here: placement n reads entry n - 1, so reordering or inserting an entry
    /// changes the codes sent for existing placements.
    /// </summary>
    private static readonly string[] VideoOfferCodes = { "AT", "P", "O", "R", "Q", "AAA", "AAK", "AAR" };
    private static readonly string[] VideoFillCodes = { "AU", "T", "S", "V", "U", "AAB", "AAL", "AAS" };

    static partial void SendShortCodeEvent(int index, object? parms1)
    {
        // Exceptions from the argument conversion, the model or the send end here as a log line,
        // so they do not reach the code that raised the event.
        try
        {
            var code = ShortCode(index, parms1);
            if (code == null) return;
            if (code.Length == 0)
            {
                Log.Warn($"MySdkTool: short-code event {index} has no code for '{Text(parms1)}'; not sent.");
                return;
            }
            MyYAMEvent(code, null, null);
        }
        catch (Exception e)
        {
            Log.Error($"MySdkTool: short-code event {index} failed: {e.Message}");
        }
    }

    /// <summary>The code to send; empty when the row has none for the value, null when nothing is due.</summary>
    internal static string? ShortCode(int index, object? parms1)
    {
        int p = AsInt(parms1);
        // Placements count from 1, and one outside the list gives an empty string instead of
        // throwing: for event 7, placement 3 gives "O" and placement 9 gives "".
        string Of(params string[] codes) => p >= 1 && p <= codes.Length ? codes[p - 1] : "";
        // Only the Main, End and Fail interstitials have codes; Restart and MainEvent are quietly left out.
        string? Interstitial(string main, string end, string fail) =>
            p is (int)INTERSTITIAL_INDEX.Restart or (int)INTERSTITIAL_INDEX.MainEvent ? null : Of(main, end, fail);
        // Videos 1 and 5 have no request, start or end codes and are quietly left out.
        string? VideoStep(string v2, string v3, string v4, string v6, string v7, string v8) => p switch
        {
            1 or 5 => null,
            2 => v2,
            3 => v3,
            4 => v4,
            6 => v6,
            7 => v7,
            8 => v8,
            _ => "",
        };

        switch (index)
        {
            case 1: return Interstitial("C", "A", "B");
            case 2: return Interstitial("F", "D", "E");
            case 3: return "G";
            case 4: return Interstitial("J", "H", "I");
            case 5: return Interstitial("M", "K", "L");
            case 6: return "N";
            case 7: return Of(VideoOfferCodes);
            case 8: return Of(VideoFillCodes);
            // Unlike VideoStep, this covers videos 1 and 5 too.
            case 9: return VideoStep("X", "W", "Z", "AAC", "AAM", "AAT");
            case 10: return VideoStep("AB", "AA", "AD", "AAD", "AAN", "AAU");
            case 11: return VideoStep("AF", "AE", "AH", "AAE", "AAO", "AAV");
            case 12: return "AJ";
            case 13: return "AK";
            case 14: return "AL";
            case 15: return "AM";
            case 16: return "AN";
            case 17: return "AO";
            case 18: return "AP";
            case 19: return "AQ";
            case 20: return "AR";
            case 21: return "AS";
            case 22: return "AI";
            // Arguments go in the order main, end, fail, not alphabetically.
            case 23: return Interstitial("AZ", "AAF", "AY");
            case 24: return "AAH";
            case 25: return AsBool(parms1) ? "AAI" : "AAJ";
            case 26: return "AAP";
            case 27: return "AAQ";
            case 28:
                {
                    var model = Model;
                    // Reading the code uses up the flag, so a second call returns null until
                    // firstPlay is set again.
                    if (!model.firstPlay) return null;
                    model.firstPlay = false;
                    return "AAW";
                }
            default: return "";
        }
    }
}
