namespace Pondrel.Game.Model;

/// <summary>The cloud-save sign-in provider.</summary>
public enum CSLoginType
{
    FaceBook = 0,
    Google = 1,
    AppID = 2,
    None = 3,
}
