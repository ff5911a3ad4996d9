using Pondrel.Engine;
using Pondrel.GameService;

namespace Pondrel.NativeSdk;

/// <summary>
/// The tournament operations, answered by the game service: each answer goes back as one message per text,
/// the success flag, "#" and the JSON text (three messages for a season list). A service that cannot be
/// reached answers "busy", which the game's queue sends again.
/// </summary>
internal sealed class DesktopTournaments
{
    public const int KindClaim = 81;
    public const int KindTimeAndRank = 82;
    public const int KindJoin = 83;
    public const int KindUpload = 84;

    private readonly ServiceConnection _service;
    private readonly Action<int, string> _post;

    public DesktopTournaments(ServiceConnection service, Action<int, string> post)
    {
        _service = service;
        _post = post;
    }

    public void Install(Dictionary<string, Func<object[], object?>> ops)
    {
        ops["CmRd"] = _ => Ask(KindClaim, "a tournament claim", (s, c) => s.Claim(c));
        ops["GATAR"] = _ => Ask(KindTimeAndRank, "the tournament seasons", (s, c) => s.TimeAndRank(c));
        ops["JAc"] = a =>
        {
            var json = NativeCallArgs.Text(a, 0, "JAc");
            return Ask(KindJoin, "a tournament join", (s, c) => s.Join(c, json));
        };
        ops["AUdSc"] = a =>
        {
            var mode = NativeCallArgs.Text(a, 0, "AUdSc");
            int score = NativeCallArgs.Int(a, 1, "AUdSc");
            return Ask(KindUpload, "a tournament score", (s, c) => s.UploadScore(c, mode, score));
        };
        ops["AMdPy"] = a =>
        {
            var json = NativeCallArgs.Text(a, 0, "AMdPy");
            _service.Enqueue("a tournament property change", () =>
            {
                try { _service.Call((s, c) => { s.ModifyProperty(c, json); return 0; }); }
                catch (GameServiceException e) { Log.Warn($"NativeSdk: the tournament name or avatar did not reach the game service: {e.Message}"); }
            });
            return null;
        };
    }

    private object? Ask(int kind, string what, Func<IGameService, Caller, TournamentReply> request)
    {
        _service.Enqueue(what, () =>
        {
            TournamentReply reply;
            try
            {
                reply = _service.Call(request);
            }
            catch (GameServiceException e)
            {
                Log.Warn($"NativeSdk: {what} got no answer from the game service ({e.Error}): {e.Message}");
                reply = TournamentReply.Failure(TournamentCodes.Busy);
            }
            foreach (var text in reply.Texts) _post(kind, (reply.Success ? "1#" : "0#") + Escape(text));
        });
        return null;
    }

    // The bridge splits at "#"; in JSON it can only stand inside a text, where \u0023 says the same.
    private static string Escape(string json) => json.Replace("#", "\\u0023");
}
