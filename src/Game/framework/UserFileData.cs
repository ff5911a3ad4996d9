using System.Globalization;
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Framework;

/// <summary>
/// The player's persistent key/value store. Setters change the map in memory; a background thread writes
/// it every 500 ms when something changed: a plain copy, the line count and the scrambled main file, each
/// written under a temporary name and moved into place, so an interrupted write leaves the old file whole.
/// Both copies are sealed (a write sequence number and a digest of their entries, <see cref="SaveText"/>) and
/// forced to the disk, the plain copy first, so one whole copy survives any crash or power cut; a load takes
/// the newest copy whose seal holds, and a copy that fails is set aside for support, never overwritten.
/// </summary>
public sealed class UserFileData : IHeldService
{
    public const string splitStr = "#";
    public const string endLine = "\r\n";
    public const string fileName = "userdata.dat";
    public const string fileNameTmp = "userdataTmp.dat";
    public const string fileFeedBackNoEncryptName = "userdataNoEncrypt.dat";
    public const string dataKeyNumName = "keyNum.dat";
    /// <summary>The cloud hand-over's downloaded save and the backup of the save it replaced.</summary>
    public const string cloudDownloadName = "userdataSeverTmp.dat";
    public const string cloudBackupName = "userdataBackUp.dat";
    /// <summary>The last download the hand-over refused, kept for a look (each refusal replaces the one before).</summary>
    public const string cloudRefusedName = "userdataSeverRefused.dat";
    /// <summary>The entry naming the player a save belongs to (the analytics distinct id it was made under).</summary>
    public const string playerIdKey = "id_cs_TGADistinctID";
    public const string dataStartKey = "AAAAAAA";
    public const string dataStartKeyVal = "startData";
    public const string dataEndKey = "zzzzzzz";
    public const string dataEndKeyVal = "endData";

    // Temporary names of the plain copy and the line count while they are written.
    internal const string plainTmpName = "userdataNoEncryptTmp.dat";
    internal const string keyNumTmpName = "keyNumTmp.dat";

    internal static readonly TimeSpan SavePeriod = TimeSpan.FromMilliseconds(500);
    private const int MinPlainCopyLength = 20;
    private static readonly string StartLine = dataStartKey + splitStr + dataStartKeyVal;
    private static readonly string EndLine = dataEndKey + splitStr + dataEndKeyVal;
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    private static readonly ServiceSlot<UserFileData> InstanceSlot = new(ServiceLife.Player);
    private static UserFileData? _Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private readonly OrderedDictionary<string, string> _AllFileData = new(StringComparer.Ordinal);
    private readonly object saveLock = new();
    private readonly byte[] Encryptkey;
    private readonly bool ifEncrypt;
    // Woken by the save period's timer, and once more to stop.
    private readonly AutoResetEvent _wake = new(false);
    private readonly TimeProvider _clock;
    private Thread? _thread;

    private readonly string filePath;
    private readonly string filePathTmp;
    private readonly string fileFeedBackNoEncryptPath;
    private readonly string dataKeyNumPath;
    private readonly string plainTmpPath;
    private readonly string keyNumTmpPath;
    private readonly string storageFolder;

    private bool threadSaveFlag;
    private volatile bool threadExitFlag;
    private volatile bool _writeOnExit;
    private bool ifCloudReplace;
    private string sourceFileNameCloud = "";
    private string destinationFileNameCloud = "";
    private string destinationBackupFileNameCloud = "";
    private string? chosenCloudPlayer;
    private volatile bool _ifDoCloudData;
    private volatile bool _cloudInstallFailed;
    // Every change counts one up; a write records the count it wrote, so a reader can wait until the file holds a change.
    private long _changeCount;
    private long _writtenCount;
    private bool isConfirmed;
    private bool _recovering;
    private long _sequence;
    private int _quitOnce;
    private int _failedPasses;
    // The count "keyNum.dat" was last given by this process (-1: not yet), so a pass that changed values only skips it.
    private int _keyNumWritten = -1;
    // The save thread's own: a pass's entries, its text and the scrambled and read-back copies of it.
    private readonly List<KeyValuePair<string, string>> _passEntries = new();
    private readonly SaveTextBuilder _passText = new();
    private byte[]? _passScrambled;
    private byte[]? _passReadBack;

    /// <summary>Called before every file step of a write; tests throw here to model a crash at that point.</summary>
    internal Action<SaveFileStep, string>? StepHook;

    /// <summary>Tells the native side that a downloaded save replaced the main file.</summary>
    internal Action? CloudReplaceDone;

    public static UserFileData GetInstance()
    {
        if (_Instance == null)
        {
            _Instance = new UserFileData(GameStorage.Path, startThread: true);
            var store = _Instance;
            Application.Quitting += store.OnAppQuitUserFileData;
            // A process ended from outside (a terminal's stop, a shutdown) still writes the last changes.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => store.OnAppQuitUserFileData();
        }
        return _Instance;
    }

    // The root letting go of the store is the game's quit: the next read builds it from the files anew.
    void IHeldService.Release() => OnAppQuitUserFileData();

    internal UserFileData(string storagePath, bool startThread, Action<SaveFileStep, string>? stepHook = null, TimeProvider? clock = null)
    {
        StepHook = stepHook;
        _clock = clock ?? GameClock.Provider;
        Encryptkey = ScrambleSettings.SaveKeyBytes;
        ifEncrypt = true;
        Directory.CreateDirectory(storagePath);
        storageFolder = storagePath;
        filePath = Path.Combine(storagePath, fileName);
        filePathTmp = Path.Combine(storagePath, fileNameTmp);
        fileFeedBackNoEncryptPath = Path.Combine(storagePath, fileFeedBackNoEncryptName);
        dataKeyNumPath = Path.Combine(storagePath, dataKeyNumName);
        plainTmpPath = Path.Combine(storagePath, plainTmpName);
        keyNumTmpPath = Path.Combine(storagePath, keyNumTmpName);
        CloudReplaceDone = NotifyCloudReplaceDone;

        lock (saveLock) LoadFileData();

        if (startThread)
        {
            _thread = new Thread(ThreadSaveRun) { IsBackground = true, Name = "UserFileData save" };
            _thread.Start();
        }
    }

    /// <summary>A downloaded cloud save waits to be installed, or is being installed and reloaded.</summary>
    public bool ifDoCloudData => _ifDoCloudData;

    /// <summary>The latest cloud install was refused or failed; the live save stayed.</summary>
    public bool CloudInstallFailed => _cloudInstallFailed;

    /// <summary>Counts every change of the store; a reader notes it to wait until the file holds that change.</summary>
    public long ChangeCount
    {
        get { lock (saveLock) return _changeCount; }
    }

    /// <summary>The save file holds every change up to <paramref name="changeCount"/> (the save thread writes at its next pass).</summary>
    public bool HasWritten(long changeCount)
    {
        lock (saveLock) return _writtenCount >= changeCount;
    }

    internal string FilePath => filePath;
    internal string PlainCopyPath => fileFeedBackNoEncryptPath;
    internal string KeyNumPath => dataKeyNumPath;
    internal string TempPath => filePathTmp;

    /// <summary>The entries in their order, start marker first (a snapshot).</summary>
    internal List<KeyValuePair<string, string>> Snapshot()
    {
        lock (saveLock) return new List<KeyValuePair<string, string>>(_AllFileData);
    }

    // ---------- getters ----------
    public int GetIntForKey(string key, int defaultValue)
    {
        lock (saveLock)
        {
            if (!_AllFileData.TryGetValue(key, out var text))
            {
                SetLocked(key, defaultValue.ToString(CultureInfo.InvariantCulture));
                return defaultValue;
            }
            if (text.Length == 0) return 0;
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
            return Unparsable(key, text, defaultValue);
        }
    }

    public long GetLongForKey(string key, long defaultValue)
    {
        lock (saveLock)
        {
            if (!_AllFileData.TryGetValue(key, out var text)) return defaultValue;
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
            return Unparsable(key, text, defaultValue);
        }
    }

    public float GetFloatForKey(string key, float defaultValue)
    {
        lock (saveLock)
        {
            if (!_AllFileData.TryGetValue(key, out var text)) return defaultValue;
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
            return Unparsable(key, text, defaultValue);
        }
    }

    public bool GetBoolForKey(string key, bool defaultValue)
    {
        lock (saveLock)
        {
            if (!_AllFileData.TryGetValue(key, out var text)) return defaultValue;
            if (bool.TryParse(text, out var b)) return b;
            return text == "1";
        }
    }

    public string GetStringForKey(string key, string defaultValue)
    {
        lock (saveLock) return _AllFileData.TryGetValue(key, out var text) ? text : defaultValue;
    }

    private static T Unparsable<T>(string key, string text, T defaultValue)
    {
        Log.Warn($"UserFileData: value '{text}' of '{key}' is not a {typeof(T).Name}; using {defaultValue}");
        return defaultValue;
    }

    // ---------- setters ----------
    public void SetIntForKey(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));
    public void SetLongForKey(string key, long value) => Set(key, value.ToString(CultureInfo.InvariantCulture));
    public void SetFloatForKey(string key, float value) => Set(key, value.ToString("G7", CultureInfo.InvariantCulture));
    public void SetBoolForKey(string key, bool value) => Set(key, value ? "1" : "0");

    /// <summary>A null or empty text is ignored: the key keeps its old value.</summary>
    public void SetStringForKey(string key, string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        Set(key, value);
    }

    private void Set(string key, string value)
    {
        lock (saveLock) SetLocked(key, value);
    }

    private void SetLocked(string key, string value)
    {
        _AllFileData[key] = value;
        threadSaveFlag = true;
        _changeCount++;
    }

    // ---------- cloud, quit, deletion ----------
    /// <summary>
    /// Queues a downloaded save to replace the main file on the save thread; unsaved changes are dropped. A download
    /// that names another player than the live save is installed only when the player chose it in the cloud-save
    /// choice: <paramref name="chosenPlayer"/> is null without a choice, else the player the chosen copy's summary
    /// names ("" for a summary of an older version, which names none).
    /// </summary>
    public void SetReplaceCloudData(string sourcePath, string destinationPath, string backupPath, string? chosenPlayer = null)
    {
        lock (saveLock)
        {
            chosenCloudPlayer = chosenPlayer;
            sourceFileNameCloud = sourcePath;
            destinationFileNameCloud = destinationPath;
            destinationBackupFileNameCloud = backupPath;
            _ifDoCloudData = true;
            _cloudInstallFailed = false;
            ifCloudReplace = true;
        }
    }

    /// <summary>Stops the save thread after it has written the last changes once.</summary>
    public void OnAppQuitUserFileData()
    {
        if (threadExitFlag || Interlocked.Exchange(ref _quitOnce, 1) == 1) return;
        _writeOnExit = true;
        StopThread();
        if (_thread == null) RunPass();
    }

    /// <summary>True once the player's data was deleted: nothing of it is written again by this process.</summary>
    public bool DataDeleted { get; private set; }

    /// <summary>
    /// Deletes every copy of the player's data: the save files, the cloud hand-over's copies, the in-progress
    /// level files, the loading record and the preferences. Nothing is written by this process afterwards.
    /// </summary>
    /// <returns>True when no copy is left.</returns>
    public bool DeleteFile()
    {
        bool gone = true;
        _writeOnExit = false;
        StopThread();
        DataDeleted = true;
        // An in-progress file still being written would come back after its deletion.
        WriteBehind.FlushAll();
        gone &= Preferences.Erase();
        string cloudDownload, cloudBackup;
        lock (saveLock) (cloudDownload, cloudBackup) = (sourceFileNameCloud, destinationBackupFileNameCloud);
        var files = new List<string> { filePath, filePathTmp, fileFeedBackNoEncryptPath, dataKeyNumPath, plainTmpPath, keyNumTmpPath };
        files.AddRange(new[] { cloudDownloadName, cloudBackupName, cloudRefusedName, GamePlayLevelFile.NormalFileName, GameLoadingLayer.ProgressFileName }
            .Select(name => Path.Combine(storageFolder, name)));
        // A hand-over may have named its copies elsewhere.
        files.AddRange(new[] { cloudDownload, cloudBackup }.Where(p => p.Length > 0));
        // Copies that failed their check, kept for support.
        files.AddRange(BrokenFile.KeptFor(filePath).Concat(BrokenFile.KeptFor(fileFeedBackNoEncryptPath)));
        foreach (var path in files.Distinct())
        {
            try { if (File.Exists(path)) File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"UserFileData: could not delete {path}: {e.Message}"); gone = false; }
        }
        // The event boards' in-progress files.
        var events = Path.Combine(storageFolder, GameDef.EventDataPath);
        try { if (Directory.Exists(events)) Directory.Delete(events, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"UserFileData: could not delete {events}: {e.Message}"); gone = false; }
        return gone;
    }

    private void StopThread()
    {
        threadExitFlag = true;
        _wake.Set();
        // Wait for a write in progress (and the last one), so no file appears after this returns.
        if (_thread != null && _thread != Thread.CurrentThread && !_thread.Join(5000))
            Log.Error("UserFileData: the save thread did not stop in time");
    }

    // ---------- the save thread ----------
    private void ThreadSaveRun()
    {
        using (_clock.CreateTimer(_ => _wake.Set(), null, SavePeriod, SavePeriod))
            while (!threadExitFlag)
            {
                PassThatCannotThrow();
                _wake.WaitOne();
            }
        if (_writeOnExit) PassThatCannotThrow();
    }

    // An exception leaving the thread would end the process; the changes stay pending for the next pass.
    private void PassThatCannotThrow()
    {
        try { RunPass(); }
        catch (Exception) { threadSaveFlag = true; }
    }

    /// <summary>One pass of the save thread: the cloud hand-over if one waits, else a write if anything changed.</summary>
    internal void RunPass()
    {
        try
        {
            bool cloud, changed = false;
            long generation = 0;
            var copy = _passEntries;
            lock (saveLock)
            {
                cloud = ifCloudReplace;
                if (cloud)
                {
                    threadSaveFlag = false;
                    ifCloudReplace = false;
                }
                else if (threadSaveFlag)
                {
                    threadSaveFlag = false;
                    changed = true;
                    // The references only (one block copy): the text is built outside the lock, so setters never wait on it.
                    copy.Clear();
                    copy.AddRange(_AllFileData);
                    generation = _changeCount;
                }
            }
            if (cloud) { DoCloudReplace(); return; }
            if (!changed || copy.Count == 0) return;
            var text = _passText.Compose(copy, ++_sequence, out int lines);
            copy.Clear();
            if (SaveFileData(text, lines))
            {
                _failedPasses = 0;
                lock (saveLock) _writtenCount = Math.Max(_writtenCount, generation);
                return;
            }
            SaveFailed("the written save does not read back the same");
        }
        catch (Exception e)
        {
            SaveFailed(e.Message);
        }
    }

    // The changes stay pending, so the next pass tries again; a lasting fault is logged once, not every pass.
    private void SaveFailed(string why)
    {
        lock (saveLock) threadSaveFlag = true;
        if (_failedPasses++ == 0) Log.Error($"UserFileData: save failed, the previous save stays and the next pass retries: {why}");
    }

    /// <summary>
    /// Installs a downloaded save in place of the live one, keeping the live file as the backup. A copy that is not
    /// whole (<see cref="SaveCopyCheck"/>) or a move that fails leaves the live save as it was, with the changes that
    /// were waiting; the download is deleted either way. The live file is copied, not moved, to the backup, and the
    /// download takes its place in one rename, so the main file is whole at every moment.
    /// </summary>
    private void DoCloudReplace()
    {
        bool moved = false;
        try
        {
            Step(SaveFileStep.CloudReplace, destinationFileNameCloud);
            var text = loadFileToString(sourceFileNameCloud)
                ?? throw new IOException($"the download '{sourceFileNameCloud}' cannot be read");
            if (!SaveCopyCheck.IsWhole(text, out var why))
                throw new InvalidDataException($"the downloaded save is not whole: {why}");
            CheckOwner(text);
            if (File.Exists(destinationFileNameCloud)) File.Copy(destinationFileNameCloud, destinationBackupFileNameCloud, overwrite: true);
            // The old plain copy may carry a newer sequence number than the download: were it left, a crash before
            // the reload rewrites it would bring the replaced save back at the next start.
            if (File.Exists(fileFeedBackNoEncryptPath)) File.Delete(fileFeedBackNoEncryptPath);
            Step(SaveFileStep.CloudMove, destinationFileNameCloud);
            File.Move(sourceFileNameCloud, destinationFileNameCloud, overwrite: true);
            moved = true;
            AtomicFile.SyncFolder(storageFolder);
            CloudReplaceDone?.Invoke();
            ReLoadData();
        }
        catch (Exception e)
        {
            if (moved)
            {
                Log.Error($"UserFileData: the cloud save is in place but did not reload: {e.Message}");
            }
            else
            {
                _cloudInstallFailed = true;
                var kept = KeepRefusedDownload();
                Log.Error($"UserFileData: cloud save hand-over failed, the local save stays: {e.Message}" + (kept != null ? $"; the download is kept as {kept}" : ""));
                RestoreCopiesOfLiveSave();
            }
        }
        finally
        {
            _ifDoCloudData = false;
        }
    }

    // A copy made under another player is no restore of this one: taken only when the player chose it, and when the
    // summary they chose names a player, only that player's copy (a file swapped behind its summary is refused).
    private void CheckOwner(string downloaded)
    {
        var owner = PlayerIdOf(downloaded);
        string live;
        string? chosen;
        lock (saveLock)
        {
            live = _AllFileData.TryGetValue(playerIdKey, out var id) ? id : "";
            chosen = chosenCloudPlayer;
        }
        if (owner.Length == 0 || live.Length == 0 || owner == live) return;
        if (chosen == null)
            throw new InvalidDataException($"the downloaded save belongs to player '{owner}', this save to '{live}', and the player did not choose it");
        if (chosen.Length > 0 && chosen != owner)
            throw new InvalidDataException($"the downloaded save belongs to player '{owner}', but the summary the player chose names player '{chosen}'");
        Log.Info($"UserFileData: the cloud save of player '{owner}' replaces this save of '{live}', as the player chose");
    }

    /// <summary>The player a save text names; "" when it names none (made before the entry was kept, or fresh).</summary>
    internal static string PlayerIdOf(string text)
    {
        var entries = SaveText.Inspect(text, out _, out _) == SaveText.Kind.Sealed ? SaveText.ReadSealed(text) : UnsealedLines(text, warn: false);
        return entries.LastOrDefault(e => e.Key == playerIdKey).Value ?? "";
    }

    // The refused download replaces the one kept before; the hand-over's own name is free for the next download.
    private string? KeepRefusedDownload()
    {
        var kept = Path.Combine(storageFolder, cloudRefusedName);
        try
        {
            if (!File.Exists(sourceFileNameCloud)) return null;
            File.Move(sourceFileNameCloud, kept, overwrite: true);
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"UserFileData: the refused download could not be kept: {e.Message}");
            DeleteQuietly(sourceFileNameCloud);
            return null;
        }
    }

    // The plain copy may be gone already: it is the live save's again at once, and the next pass writes the changes
    // that were waiting.
    private void RestoreCopiesOfLiveSave()
    {
        List<KeyValuePair<string, string>> copy;
        lock (saveLock)
        {
            copy = new List<KeyValuePair<string, string>>(_AllFileData);
            threadSaveFlag = true;
        }
        try
        {
            var text = SerializeToString(copy, ++_sequence, out int lines);
            if (text.Length == 0) return;
            WriteAtomically(Utf8NoBom.GetBytes(text), plainTmpPath, fileFeedBackNoEncryptPath, SaveFileStep.WritePlainTemp, SaveFileStep.MovePlain, durable: true);
            SetDataNum(lines);
        }
        catch (Exception e)
        {
            Log.Error($"UserFileData: the copies of the live save could not be rewritten yet: {e.Message}");
        }
    }

    private static void DeleteQuietly(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"UserFileData: could not delete {path}: {e.Message}"); }
    }

    private static void NotifyCloudReplaceDone()
    {
        try { QVSDK.setFirebaseReplaceDataComplete(); }
        catch (Exception e) { Log.Error($"UserFileData: the native SDK was not told of the cloud save: {e.Message}"); }
    }

    private void ReLoadData()
    {
        List<KeyValuePair<string, string>> copy;
        lock (saveLock)
        {
            _AllFileData.Clear();
            LoadFileData();
            copy = new List<KeyValuePair<string, string>>(_AllFileData);
            _writtenCount = _changeCount;
        }
        var text = SerializeToString(copy, ++_sequence, out int lines);
        if (text.Length == 0) return;
        WriteAtomically(Utf8NoBom.GetBytes(text), plainTmpPath, fileFeedBackNoEncryptPath, SaveFileStep.WritePlainTemp, SaveFileStep.MovePlain, durable: true);
        SetDataNum(lines);
    }

    // ---------- text ----------
    /// <summary>The sealed save text of a copy of the map (start marker first), with its line count; empty for an empty copy.</summary>
    internal static string SerializeToString(List<KeyValuePair<string, string>> copy, long sequence, out int lineCount)
    {
        lineCount = 0;
        return copy.Count == 0 ? "" : SaveText.Compose(copy, sequence, out lineCount);
    }

    // ---------- writing ----------
    // The main file is whole at every moment: its new text is forced to the disk before one rename puts it in place,
    // and the folder is forced after that rename (which carries the plain copy's and the line count's renames with
    // it). So the plain copy is not forced on its own: a power cut can only cost it, and a cut or damaged plain copy
    // loses to the sealed main file at the next start.
    private bool SaveFileData(ReadOnlyMemory<byte> plain, int lineCount)
    {
        WriteAtomically(plain, plainTmpPath, fileFeedBackNoEncryptPath, SaveFileStep.WritePlainTemp, SaveFileStep.MovePlain, durable: false);
        if (lineCount != _keyNumWritten || !File.Exists(dataKeyNumPath)) SetDataNum(lineCount);

        var scrambled = Reserve(ref _passScrambled, plain.Length).AsMemory(0, plain.Length);
        plain.CopyTo(scrambled);
        Encrypt(scrambled.Span);
        Step(SaveFileStep.WriteMainTemp, filePathTmp);
        WriteFile(filePathTmp, scrambled, durable: true);
        Step(SaveFileStep.VerifyMainTemp, filePathTmp);
        if (!ReadsBackTheSame(filePathTmp, scrambled.Span)) return false;
        Step(SaveFileStep.MoveMain, filePath);
        File.Move(filePathTmp, filePath, overwrite: true);
        AtomicFile.SyncFolder(storageFolder);
        return true;
    }

    // The written bytes themselves, not their digests: the same check, exact, and a fraction of the cost.
    private bool ReadsBackTheSame(string path, ReadOnlySpan<byte> written)
    {
        try
        {
            using var handle = File.OpenHandle(path);
            if (RandomAccess.GetLength(handle) != written.Length) return false;
            var back = Reserve(ref _passReadBack, written.Length).AsSpan(0, written.Length);
            for (int at = 0; at < back.Length;)
            {
                int read = RandomAccess.Read(handle, back[at..], at);
                if (read <= 0) return false;
                at += read;
            }
            return back.SequenceEqual(written);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"UserFileData: cannot read back {path}: {e.Message}");
            return false;
        }
    }

    private void SetDataNum(int lineCount)
    {
        _keyNumWritten = -1;
        WriteAtomically(Utf8NoBom.GetBytes(lineCount.ToString(CultureInfo.InvariantCulture)), keyNumTmpPath, dataKeyNumPath,
            SaveFileStep.WriteKeyNumTemp, SaveFileStep.MoveKeyNum, durable: false);
        _keyNumWritten = lineCount;
    }

    private int GetDataNum()
    {
        try
        {
            if (!File.Exists(dataKeyNumPath)) return -1;
            var text = File.ReadAllText(dataKeyNumPath, Utf8NoBom);
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : -1;
        }
        catch (Exception) { return -1; }
    }

    private void WriteAtomically(ReadOnlyMemory<byte> bytes, string tmpPath, string path, SaveFileStep writeStep, SaveFileStep moveStep, bool durable)
    {
        Step(writeStep, tmpPath);
        try
        {
            WriteFile(tmpPath, bytes, durable);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk: what was written of the temporary file only takes the space the next try needs.
            try { File.Delete(tmpPath); } catch (Exception) { }
            throw;
        }
        Step(moveStep, path);
        File.Move(tmpPath, path, overwrite: true);
        if (durable) AtomicFile.SyncFolder(storageFolder);
    }

    private static void WriteFile(string path, ReadOnlyMemory<byte> bytes, bool durable) => AtomicFile.WriteFile(path, bytes.Span, durable);

    // The save thread's buffers are kept from pass to pass: a year of play's text is over 100 KiB, a large-object
    // allocation each time it was built anew.
    private static byte[] Reserve(ref byte[]? buffer, int length)
    {
        if (buffer == null || buffer.Length < length) buffer = new byte[Math.Max(length, (buffer?.Length ?? 0) * 5 / 4)];
        return buffer;
    }

    private void Step(SaveFileStep step, string path) => StepHook?.Invoke(step, path);

    private void Encrypt(Span<byte> data) { if (ifEncrypt) XorScrambler.Apply(data, Encryptkey); }
    private void Decrypt(byte[] data) { if (ifEncrypt) XorScrambler.Apply(data, Encryptkey); }

    // ---------- loading ----------
    /// <summary>The unscrambled text of a save file, or null when it is missing or unreadable.</summary>
    private string? loadFileToString(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                Log.Info("loadFileToStrinig : NO FIEL:" + path);
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            Decrypt(bytes);
            return Utf8NoBom.GetString(bytes);
        }
        catch (Exception e)
        {
            Log.Warn($"UserFileData: cannot read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>One copy of the save as found on the disk.</summary>
    private sealed record SaveCopy(string Path, string? Text, SaveText.Kind Kind, long Sequence, string Why)
    {
        public bool Exists => Text != null || Kind == SaveText.Kind.Damaged;
    }

    private SaveCopy ReadCopy(string path, bool scrambled)
    {
        string? text;
        if (scrambled) text = loadFileToString(path);
        else
        {
            try { text = File.Exists(path) ? File.ReadAllText(path, Utf8NoBom) : null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"UserFileData: cannot read {path}: {e.Message}");
                return new SaveCopy(path, null, SaveText.Kind.Damaged, 0, "it cannot be read");
            }
        }
        if (text == null) return new SaveCopy(path, null, SaveText.Kind.Unsealed, 0, "");
        var kind = SaveText.Inspect(text, out long sequence, out string why);
        return new SaveCopy(path, text, kind, sequence, why);
    }

    // Runs under saveLock (or in the constructor).
    private void LoadFileData()
    {
        var main = ReadCopy(filePath, scrambled: true);
        if (_ifDoCloudData)
        {
            // A downloaded save was just put in place: it alone is loaded, whatever the old plain copy holds.
            _AllFileData.Clear();
            if (main.Kind == SaveText.Kind.Sealed) FillFromSealed(main);
            else if (main.Text != null) parseKeyAndValue(main.Text);
            else _AllFileData[dataStartKey] = dataStartKeyVal;
            return;
        }
        if (_recovering)
        {
            LoadUnsealed(main);
            return;
        }
        var plain = ReadCopy(fileFeedBackNoEncryptPath, scrambled: false);
        foreach (var copy in new[] { main, plain })
            if (copy.Kind == SaveText.Kind.Damaged && copy.Exists) SetAside(copy);

        var newest = new[] { main, plain }.Where(c => c.Kind == SaveText.Kind.Sealed).MaxBy(c => c.Sequence);
        if (newest != null)
        {
            _AllFileData.Clear();
            FillFromSealed(newest);
            if (newest != main && (main.Kind != SaveText.Kind.Sealed || main.Sequence < newest.Sequence)) RebuildMainFrom(newest);
            return;
        }
        // No sealed copy: a save of an older version (or a first start), judged as that version judged it.
        if (main.Text != null && plain.Text != null && main.Kind == SaveText.Kind.Unsealed && plain.Kind == SaveText.Kind.Unsealed
            && TookAgreeingCopy(main, plain)) return;
        if (main.Text != null || plain.Text != null)
        {
            if (main.Kind == SaveText.Kind.Damaged) main = main with { Text = null };
            LoadUnsealed(main);
            return;
        }
        if (main.Exists || plain.Exists)
            Log.Error("UserFileData: no copy of the save can be trusted; the player starts afresh and the damaged copies are kept beside it");
        _AllFileData.Clear();
        _AllFileData[dataStartKey] = dataStartKeyVal;
    }

    /// <summary>
    /// Two unsealed copies that hold different entries: the line count alone would let a changed digit through, and
    /// the first sealed write would make it permanent. The copy whose line count agrees with "keyNum.dat" is taken;
    /// where both or neither do, the plain copy, which every version writes first, so it is never the older of the
    /// two, unless it holds fewer entries (an emptied copy never wins over a full one). The other copy is set aside.
    /// False when the copies agree (or the plain copy is not whole).
    /// </summary>
    private bool TookAgreeingCopy(SaveCopy main, SaveCopy plain)
    {
        var mainEntries = UnsealedEntries(main.Text!);
        var plainEntries = UnsealedEntries(plain.Text!);
        var differs = FirstDifference(mainEntries, plainEntries);
        if (differs == null || !SaveCopyCheck.IsWhole(plain.Text, out _)) return false;
        int expected = GetDataNum();
        bool mainCounts = expected == -1 || expected == mainEntries.Count + 1;
        bool plainCounts = expected == -1 || expected == plainEntries.Count + 1;
        bool mainRather = mainCounts == plainCounts ? plainEntries.Count < mainEntries.Count : mainCounts;
        bool takeMain = mainRather && SaveCopyCheck.IsWhole(main.Text, out _);
        var (taken, other) = takeMain ? (main, plain) : (plain, main);
        var aside = BrokenFile.KeepAside(other.Path);
        Log.Warn($"UserFileData: the main save file and its plain copy disagree ({differs}); {(takeMain ? "the main file" : "the plain copy")} " +
                 $"is taken and the other kept as {aside ?? other.Path}");
        isConfirmed = true;
        _AllFileData.Clear();
        parseKeyAndValue(taken.Text!);
        if (!takeMain) RebuildMainFrom(taken);
        return true;
    }

    // The entries of an unsealed text as the store takes them (start marker included; a later line of a key wins).
    private static Dictionary<string, string> UnsealedEntries(string text)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in UnsealedLines(text, warn: false)) entries[key] = value;
        return entries;
    }

    /// <summary>The key and value of each line of an unsealed text, in order; a line without both is skipped.</summary>
    private static List<KeyValuePair<string, string>> UnsealedLines(string text, bool warn)
    {
        var lines = new List<KeyValuePair<string, string>>();
        var body = text.Replace(endLine + EndLine, "", StringComparison.Ordinal);
        foreach (var line in body.Split(endLine, StringSplitOptions.RemoveEmptyEntries))
        {
            // The key never holds "#"; everything after the first one is the value.
            int cut = line.IndexOf(splitStr, StringComparison.Ordinal);
            if (cut <= 0 || cut == line.Length - 1)
            {
                if (warn) Log.Warn("parseKeyAndValue key or value null");
                continue;
            }
            lines.Add(new(line[..cut], line[(cut + 1)..]));
        }
        return lines;
    }

    private static string? FirstDifference(Dictionary<string, string> main, Dictionary<string, string> plain)
    {
        foreach (var (key, value) in plain)
        {
            if (!main.TryGetValue(key, out var other)) return $"'{key}' only in the plain copy";
            if (other != value) return $"'{key}' is {other} in the main file, {value} in the plain copy";
        }
        foreach (var key in main.Keys)
            if (!plain.ContainsKey(key)) return $"'{key}' only in the main file";
        return null;
    }

    private void FillFromSealed(SaveCopy copy)
    {
        _AllFileData[dataStartKey] = dataStartKeyVal;
        foreach (var (key, value) in SaveText.ReadSealed(copy.Text!)) _AllFileData[key] = value;
        _sequence = Math.Max(_sequence, copy.Sequence);
    }

    private void SetAside(SaveCopy copy)
    {
        var aside = BrokenFile.KeepAside(copy.Path);
        Log.Error($"UserFileData: the save copy {copy.Path} fails its check ({copy.Why}); it is kept as {aside ?? "it was"} and not used");
    }

    // The main file lags behind the plain copy (a write cut between the two, or a damaged main file): it is written
    // again from the copy. Play goes on from the copy's entries whether or not that succeeds.
    private void RebuildMainFrom(SaveCopy copy)
    {
        try
        {
            Log.Warn("UserFileData: rebuilding the main save file from the plain copy");
            var bytes = Utf8NoBom.GetBytes(copy.Text!);
            Encrypt(bytes);
            WriteAtomically(bytes, filePathTmp, filePath, SaveFileStep.RecoveryWriteTemp, SaveFileStep.RecoveryMove, durable: true);
        }
        catch (Exception e)
        {
            Log.Error($"UserFileData: rebuilding the main save file failed, using the plain copy: {e.Message}");
        }
    }

    // The loading chain of saves without a seal: the main file, judged by its markers and the line count, and
    // rebuilt once from the plain copy when it fails.
    private void LoadUnsealed(SaveCopy main)
    {
        if (main.Text != null)
        {
            _AllFileData.Clear();
            parseKeyAndValue(main.Text);
            return;
        }
        if (!_recovering && ConfirmData()) return;
        _AllFileData.Clear();
        _AllFileData[dataStartKey] = dataStartKeyVal;
    }

    private void parseKeyAndValue(string text)
    {
        int expected = GetDataNum();
        if (text.Contains(StartLine, StringComparison.Ordinal) && text.Contains(EndLine, StringComparison.Ordinal))
        {
            foreach (var (key, value) in UnsealedLines(text, warn: true)) _AllFileData[key] = value;
            if (expected == -1 || expected == _AllFileData.Count + 1) return;
            Log.Warn($"UserFileData: {_AllFileData.Count + 1} lines read, {expected} expected");
        }
        else
        {
            Log.Warn("UserFileData: the main save file is damaged (markers missing)");
            _AllFileData.Clear();
            _AllFileData[dataStartKey] = dataStartKeyVal;
            if (!File.Exists(fileFeedBackNoEncryptPath)) return;
        }
        if (!_ifDoCloudData && !isConfirmed && !_recovering)
        {
            isConfirmed = true;
            ConfirmData();
        }
    }

    /// <summary>Rebuilds the main file from an unsealed plain copy and loads it again; false when the copy is unusable.</summary>
    private bool ConfirmData()
    {
        string text;
        try
        {
            if (!File.Exists(fileFeedBackNoEncryptPath)) return false;
            text = File.ReadAllText(fileFeedBackNoEncryptPath, Utf8NoBom);
        }
        catch (Exception e)
        {
            Log.Warn($"UserFileData: cannot read the plain copy: {e.Message}");
            return false;
        }
        if (text.Length <= MinPlainCopyLength) return false;
        if (SaveText.Inspect(text, out _, out _) != SaveText.Kind.Unsealed)
        {
            Log.Warn("UserFileData: the plain copy is damaged too; it does not replace the main file");
            return false;
        }

        _recovering = true;
        try
        {
            Log.Warn("UserFileData: rebuilding the main save file from the plain copy");
            var bytes = Utf8NoBom.GetBytes(text);
            Encrypt(bytes);
            WriteAtomically(bytes, filePathTmp, filePath, SaveFileStep.RecoveryWriteTemp, SaveFileStep.RecoveryMove, durable: true);
            _AllFileData.Clear();
            LoadFileData();
            return true;
        }
        catch (Exception e)
        {
            // Keep playing on the copy's entries, so the next save does not write an empty store over it.
            Log.Error($"UserFileData: rebuilding the main save file failed, using the plain copy: {e.Message}");
            _AllFileData.Clear();
            parseKeyAndValue(text);
            return true;
        }
        finally
        {
            _recovering = false;
        }
    }
}

/// <summary>The file steps of a save, in the order a write takes them.</summary>
public enum SaveFileStep
{
    WritePlainTemp,
    MovePlain,
    WriteKeyNumTemp,
    MoveKeyNum,
    WriteMainTemp,
    VerifyMainTemp,
    MoveMain,
    RecoveryWriteTemp,
    RecoveryMove,
    CloudReplace,
    CloudMove,
}
