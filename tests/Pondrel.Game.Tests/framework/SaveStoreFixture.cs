using System.Text;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

/// <summary>A scratch storage folder per test, with helpers to open the store as a fresh start would.</summary>
public sealed class SaveFolder : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "pondrel-save-" + Guid.NewGuid().ToString("N"));

    public SaveFolder() => Directory.CreateDirectory(Dir);

    /// <summary>A store as a new process would load it; writes only when the test runs a pass.</summary>
    public UserFileData Open() => new(Dir, startThread: false);

    public string PathOf(string name) => Path.Combine(Dir, name);
    public string ReadText(string name) => File.ReadAllText(PathOf(name), new UTF8Encoding(false));
    public byte[] ReadBytes(string name) => File.ReadAllBytes(PathOf(name));

    public static byte[] Scramble(byte[] plain)
    {
        var key = Encoding.ASCII.GetBytes("mintcap");
        var b = (byte[])plain.Clone();
        for (int i = 0; i < b.Length; i++) b[i] ^= key[i % 7];
        return b;
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
