/*
 * Lets two tasks overwrite one file 300 times each, then checks that the file holds one writer's
 * complete text and that no temporary file is left beside it.
 */
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.Core;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-atomic-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task Two_writers_of_one_file_at_once_each_write_it_whole()
    {
        var path = Path.Combine(_dir, "state.json");
        string Text(int writer) => new string((char)('a' + writer), 4096);
        var writers = Enumerable.Range(0, 2).Select(w => Task.Run(() =>
        {
            for (int i = 0; i < 300; i++) AtomicFile.WriteAllText(path, Text(w));
        })).ToArray();
        await Task.WhenAll(writers);

        // Either task may write last, so both texts pass; a mixture of letters or a shorter file
        // fails.
        Assert.Contains(File.ReadAllText(path), new[] { Text(0), Text(1) });
        Assert.Empty(AtomicFile.LeftoverTemporaries(path));
    }
}
