namespace Convoy.Engine.Storage;

/// <summary>
/// Takes the disk off the main thread: writes handed over here are put in place by one writer per data
/// folder, in the order they were handed over, each still whole (flushed and renamed) and each group
/// still landing whole through <see cref="WriteJournal"/>.
/// </summary>
/// <remarks>
/// What waits while the writer is busy is coalesced: a newer content of a file replaces the waiting
/// older one, and everything that waits is written as one group. A stop therefore finds the folder as
/// it was before that backlog or after it, never between two of its writes, and loses at most what
/// was handed over since the writer last started. Readers of the folder in this process see a waiting
/// content through <see cref="TryPending"/> without waiting for the disk; a synchronous write or a
/// recovery of the folder first waits for its writer, so nothing older lands over it.
/// </remarks>
public static class BackgroundWrites
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, FolderWriter> Writers = new(StringComparer.Ordinal);

    [ThreadStatic] private static bool onWriter;

    // The writers run on background threads, which a normal exit does not wait for; a path out of the
    // program that skipped the quit's flush still finds its writes on the disk.
    static BackgroundWrites() => AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAll();

    /// <summary>Hands <paramref name="writes"/> to the writer of <paramref name="dataFolder"/>; their content is copied.</summary>
    /// <param name="failed">Called on the writer's thread when these writes could not be put in place.</param>
    public static void Enqueue(string dataFolder, IReadOnlyList<GroupWrite> writes, Action<Exception>? failed = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(writes);
        if (writes.Count == 0)
        {
            return;
        }

        foreach (var write in writes)
        {
            WriteJournal.CheckGroupable(write, nameof(writes));
        }

        var key = KeyOf(dataFolder);
        var start = false;
        FolderWriter writer;
        lock (Gate)
        {
            if (!Writers.TryGetValue(key, out writer!))
            {
                writer = new FolderWriter(key, key);
                Writers.Add(key, writer);
            }

            foreach (var write in writes)
            {
                writer.Waiting[write.FileName] = write.Content.ToArray();
            }

            if (failed is not null)
            {
                writer.Failed.Add(failed);
            }

            writer.BeforeGroupFile = WriteJournal.BeforeGroupFile ?? writer.BeforeGroupFile;
            writer.BeforeReplace = AtomicFile.BeforeReplace ?? writer.BeforeReplace;
            if (!writer.Running)
            {
                writer.Running = true;
                start = true;
            }
        }

        if (start)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static w => Drain(w), writer, preferLocal: false);
        }
    }

    /// <summary>Waits until everything handed over for <paramref name="dataFolder"/> is on the disk (or has failed).</summary>
    public static void Flush(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        if (onWriter)
        {
            return;
        }

        var key = KeyOf(dataFolder);
        lock (Gate)
        {
            while (Writers.ContainsKey(key))
            {
                Monitor.Wait(Gate);
            }
        }
    }

    /// <summary>Waits until every folder's writes are on the disk (or have failed).</summary>
    public static void FlushAll()
    {
        if (onWriter)
        {
            return;
        }

        lock (Gate)
        {
            while (Writers.Count > 0)
            {
                Monitor.Wait(Gate);
            }
        }
    }

    /// <summary>Whether anything handed over for <paramref name="dataFolder"/> has yet to reach the disk.</summary>
    public static bool IsBusy(string dataFolder)
    {
        lock (Gate)
        {
            return Writers.ContainsKey(KeyOf(dataFolder));
        }
    }

    /// <summary>The newest content handed over for <paramref name="fileName"/> that may not be on the disk yet.</summary>
    public static bool TryPending(string dataFolder, string fileName, out byte[] content)
    {
        content = [];
        lock (Gate)
        {
            if (Writers.Count == 0 || !Writers.TryGetValue(KeyOf(dataFolder), out var writer))
            {
                return false;
            }

            if (writer.Waiting.TryGetValue(fileName, out var waiting) || writer.Writing.TryGetValue(fileName, out waiting))
            {
                content = waiting;
                return true;
            }

            return false;
        }
    }

    private static string KeyOf(string dataFolder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));

    private static void Drain(FolderWriter writer)
    {
        onWriter = true;
        try
        {
            while (true)
            {
                List<Action<Exception>> failed;
                Action<string>? beforeGroupFile;
                Action<string>? beforeReplace;
                lock (Gate)
                {
                    if (writer.Waiting.Count == 0)
                    {
                        writer.Writing.Clear();
                        writer.Running = false;
                        Writers.Remove(writer.Key);
                        Monitor.PulseAll(Gate);
                        return;
                    }

                    (writer.Writing, writer.Waiting) = (writer.Waiting, writer.Writing);
                    writer.Waiting.Clear();
                    failed = [.. writer.Failed];
                    writer.Failed.Clear();
                    beforeGroupFile = writer.BeforeGroupFile;
                    beforeReplace = writer.BeforeReplace;
                    writer.BeforeGroupFile = null;
                    writer.BeforeReplace = null;
                }

                var writes = new List<GroupWrite>(writer.Writing.Count);
                foreach (var (name, content) in writer.Writing)
                {
                    writes.Add(new GroupWrite(name, content));
                }

                WriteJournal.BeforeGroupFile = beforeGroupFile;
                AtomicFile.BeforeReplace = beforeReplace;
                try
                {
                    WriteJournal.WriteGroup(writer.DataFolder, writes);
                }
                catch (Exception e)
                {
                    // Logged here, as no caller waits for it; a journal that landed is finished by the next write or start.
                    Log.Error($"could not write {string.Join(", ", writes.Select(w => $"'{w.FileName}'"))} to '{writer.DataFolder}': {e.Message}");
                    foreach (var report in failed)
                    {
                        try
                        {
                            report(e);
                        }
                        catch (Exception reportFailure)
                        {
                            // A writer that stopped here would leave every flush waiting for ever.
                            Log.Error($"a report of a failed write failed: {reportFailure.Message}");
                        }
                    }
                }
                finally
                {
                    WriteJournal.BeforeGroupFile = null;
                    AtomicFile.BeforeReplace = null;
                }

                lock (Gate)
                {
                    // Readers now find these on the disk.
                    writer.Writing.Clear();
                }
            }
        }
        finally
        {
            onWriter = false;
        }
    }

    /// <param name="dataFolder">The full path, so a later change of the working folder does not move the writes.</param>
    private sealed class FolderWriter(string dataFolder, string key)
    {
        public string DataFolder { get; } = dataFolder;

        public string Key { get; } = key;

        // Insertion order is kept by Dictionary while nothing is removed, so a backlog is written in the order it came.
        public Dictionary<string, byte[]> Waiting { get; set; } = new(StringComparer.Ordinal);

        public Dictionary<string, byte[]> Writing { get; set; } = new(StringComparer.Ordinal);

        public List<Action<Exception>> Failed { get; } = [];

        public bool Running { get; set; }

        // A test's stand-ins for a stop travel with the writes handed over on its thread.
        public Action<string>? BeforeGroupFile { get; set; }

        public Action<string>? BeforeReplace { get; set; }
    }
}
