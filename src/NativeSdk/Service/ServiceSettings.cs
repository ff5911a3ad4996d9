using System.Text.Json;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>How the stand-in's sign-in answers: with its dialog, or at once without one (scripted runs).</summary>
public enum SignInAnswer { Dialog, Accept, Refuse }

/// <summary>
/// The stand-in's game-service settings, read from "service.json" in its folder: the host to use ("url", empty
/// for the service in process) and how sign-in answers. A scripted "accept" signs in to "signInAccount",
/// made when missing, with the password in the environment variable PONDREL_SIGN_IN_PASSWORD, so no
/// password is kept in a file. A missing file is written with the defaults so it can be filled in by hand.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "service.json";
    public const string PasswordVariable = "PONDREL_SIGN_IN_PASSWORD";

    public string Url { get; set; } = "";
    public SignInAnswer SignIn { get; set; } = SignInAnswer.Dialog;
    public string SignInAccount { get; set; } = "";

    public static ServiceSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        return JsonSettingsFile.Load(path, "service settings", "the service runs in process and the dialog asks", () => new ServiceSettings(), root =>
        {
            var settings = new ServiceSettings();
            if (root.TryGetProperty("url", out var u) && u.ValueKind == JsonValueKind.String) settings.Url = u.GetString()!.Trim();
            if (root.TryGetProperty("signInAccount", out var a) && a.ValueKind == JsonValueKind.String) settings.SignInAccount = a.GetString()!;
            if (root.TryGetProperty("signIn", out var s))
            {
                if (s.ValueKind == JsonValueKind.String && Enum.TryParse<SignInAnswer>(s.GetString(), true, out var answer)) settings.SignIn = answer;
                else Log.Warn($"NativeSdk: sign-in answer {s} in '{path}' is not dialog, accept or refuse; the dialog asks.");
            }
            return settings;
        }, s => new Dictionary<string, object>
        {
            ["url"] = s.Url,
            ["signIn"] = s.SignIn.ToString().ToLowerInvariant(),
            ["signInAccount"] = s.SignInAccount,
        });
    }
}
