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
    private static readonly Dictionary<string, FolderWriter> ByGivenPath = new(StringComparer.Ordinal);

    /// <summary>Writers with writes handed over and not yet on the disk. Under <see cref="Gate"/>.</summary>
    private static int running;

    /// <summary>Writers whose last write failed, holding what failed until a retry lands it. Written under <see cref="Gate"/>.</summary>
    private static int failing;

    // After a failure the writer stands still for a while before it tries again: a full disk or a folder
    // turned read-only is not mended within a frame, and every try costs a journal and a log check.
    internal const int FirstRetryMilliseconds = 500;
    internal const int LongestRetryMilliseconds = 30_000;

    /// <summary>Stands in for the clock of the retries' back-off in tests.</summary>
    internal static Func<long>? RetryClock;

    private static long Now => RetryClock?.Invoke() ?? Environment.TickCount64;

    /// <summary>Whether any folder's writer holds writes that failed; read without a lock, so a frame can ask cheaply.</summary>
    public static bool AnyFailing => Volatile.Read(ref failing) > 0;

    [ThreadStatic] private static bool onWriter;

    // A writer thread of the process's own, started by the first Reserve (a game's start), so play never
    // waits for the thread pool to make a thread again after its idle workers have retired (a new thread
    // is made on the caller's thread). It takes a writer when it is free; otherwise the pool does.
    private static Thread? ownThread;
    private static FolderWriter? handedToOwn;
    private static bool ownBusy;

    // The writers run on background threads, which a normal exit does not wait for; a path out of the
    // program that skipped the quit's flush still finds its writes on the disk.
    static BackgroundWrites() => AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAll();

    /// <summary>Hands <paramref name="writes"/> to the writer of <paramref name="dataFolder"/>; their content is copied.</summary>
    /// <param name="failed">Called on the writer's thread when these writes could not be put in place.</param>
    public static void Enqueue(string dataFolder, IReadOnlyList<GroupWrite> writes, Action<Exception>? failed = null)
    {
        ArgumentNullException.ThrowIfNull(writes);
        var copy = new GroupWrite[writes.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = writes[i];
        }

        Enqueue(dataFolder, (ReadOnlySpan<GroupWrite>)copy, failed);
    }

    /// <summary>As the list form; a span of writes, so a single save hands itself over without garbage.</summary>
    public static void Enqueue(string dataFolder, ReadOnlySpan<GroupWrite> writes, Action<Exception>? failed = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        if (writes.Length == 0)
        {
            return;
        }

        foreach (var write in writes)
        {
            WriteJournal.CheckGroupable(write, nameof(writes));
        }

        var start = false;
        FolderWriter writer;
        lock (Gate)
        {
            writer = WriterOf(dataFolder);
            foreach (var write in writes)
            {
                // A newer content of a waiting file takes its place (and its place in the order).
                var length = write.Content.Length;
                if (writer.Waiting.TryGetValue(write.FileName, out var buffer) && buffer.Bytes.Length < length)
                {
                    writer.GiveBack(buffer);
                    buffer = null;
                }

                if (buffer is null)
                {
                    buffer = writer.TakeBuffer(length);
                    writer.Waiting[write.FileName] = buffer;
                }

                write.Content.Span.CopyTo(buffer.Bytes);
                buffer.Length = length;
            }

            // A store flushing every frame while the writer is busy hands the same report each time: kept once.
            if (failed is not null && !Holds(writer.Failed, failed))
            {
                writer.Failed.Add(failed);
            }

            writer.BeforeGroupFile = WriteJournal.BeforeGroupFile ?? writer.BeforeGroupFile;
            writer.BeforeReplace = AtomicFile.BeforeReplace ?? writer.BeforeReplace;

            // A failing writer keeps the new content with what failed and tries again when its back-off is over.
            start = (writer.Problem is null || Now >= writer.RetryAt) && StartUnderGate(writer);
        }

        if (start)
        {
            ThreadPool.UnsafeQueueUserWorkItem(writer, preferLocal: false);
        }
    }

    /// <summary>Sets <paramref name="writer"/> running; true when the caller must queue it on the pool. Under <see cref="Gate"/>.</summary>
    private static bool StartUnderGate(FolderWriter writer)
    {
        if (writer.Running || writer.Waiting.Count == 0)
        {
            return false;
        }

        writer.Running = true;
        running++;
        if (ownThread is not null && !ownBusy && handedToOwn is null)
        {
            handedToOwn = writer;
            Monitor.PulseAll(Gate);
            return false;
        }

        return true;
    }

    /// <summary>
    /// Tries the held writes of <paramref name="dataFolder"/> again once their back-off is over (every frame
    /// asks), or at once with <paramref name="now"/> (a pause, the quit). Does nothing while no write failed.
    /// </summary>
    public static void Retry(string dataFolder, bool now = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        if (!AnyFailing)
        {
            return;
        }

        FolderWriter writer;
        bool start;
        lock (Gate)
        {
            writer = WriterOf(dataFolder);
            start = writer.Problem is not null && (now || Now >= writer.RetryAt) && StartUnderGate(writer);
        }

        if (start)
        {
            ThreadPool.UnsafeQueueUserWorkItem(writer, preferLocal: false);
        }
    }

    /// <summary>Why the last write of <paramref name="dataFolder"/> failed, or null while its writes land.</summary>
    public static string? Problem(string dataFolder)
    {
        if (!AnyFailing)
        {
            return null;
        }

        lock (Gate)
        {
            return WriterOf(dataFolder).Problem;
        }
    }

    /// <summary>Whether a write of <paramref name="dataFolder"/> has failed since the process started, mended since or not.</summary>
    public static bool EverFailed(string dataFolder)
    {
        lock (Gate)
        {
            return WriterOf(dataFolder).EverFailed;
        }
    }

    /// <summary>Forgets everything the writer of <paramref name="dataFolder"/> holds after a failure, as the end of the process would.</summary>
    internal static void ForgetAllHeld(string dataFolder)
    {
        lock (Gate)
        {
            var writer = WriterOf(dataFolder);
            if (writer.Running)
            {
                return;
            }

            foreach (var buffer in writer.Waiting.Values)
            {
                writer.GiveBack(buffer);
            }

            writer.Waiting.Clear();
            EndProblem(writer);
        }
    }

    /// <summary>Clears <paramref name="writer"/>'s failure, if it has one, and returns it. Under <see cref="Gate"/>.</summary>
    private static string? EndProblem(FolderWriter writer)
    {
        var problem = writer.Problem;
        if (problem is not null)
        {
            writer.Problem = null;
            writer.Backoff = 0;
            failing--;
        }

        return problem;
    }

    /// <summary>
    /// Drops what the writer holds for <paramref name="fileName"/> after a failure: a synchronous write of
    /// the file is newer, and the held content must not land over it later.
    /// </summary>
    internal static void ForgetHeld(string dataFolder, string fileName)
    {
        if (!AnyFailing)
        {
            return;
        }

        lock (Gate)
        {
            var writer = WriterOf(dataFolder);
            if (!writer.Running && writer.Waiting.Remove(fileName, out var buffer))
            {
                writer.GiveBack(buffer);
            }
        }
    }

    /// <summary>
    /// Makes the writer of <paramref name="dataFolder"/> hold <paramref name="count"/> free buffers of at least
    /// <paramref name="bytes"/> bytes (at most its pool's size), so writes that wait behind a busy writer in
    /// play find buffers made instead of making their own.
    /// </summary>
    public static void Reserve(string dataFolder, int count, int bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        lock (Gate)
        {
            WriterOf(dataFolder).Reserve(count, bytes);
            if (ownThread is null)
            {
                ownThread = new Thread(RunOwnThread) { IsBackground = true, Name = "background writes" };
                ownThread.Start();
            }
        }
    }

    private static bool Holds(List<Action<Exception>> reports, Action<Exception> report)
    {
        foreach (var held in reports)
        {
            if (ReferenceEquals(held, report))
            {
                return true;
            }
        }

        return false;
    }

    private static void RunOwnThread()
    {
        while (true)
        {
            FolderWriter writer;
            lock (Gate)
            {
                ownBusy = false;
                while (handedToOwn is null)
                {
                    Monitor.Wait(Gate);
                }

                writer = handedToOwn;
                handedToOwn = null;
                ownBusy = true;
            }

            Drain(writer);
        }
    }

    /// <summary>The writer of a folder, made on its first write and kept, so later writes make nothing new. Under <see cref="Gate"/>.</summary>
    private static FolderWriter WriterOf(string dataFolder)
    {
        // A full path names the same folder whatever the working folder becomes, so it is looked up as given.
        var asGiven = Path.IsPathFullyQualified(dataFolder);
        if (asGiven && ByGivenPath.TryGetValue(dataFolder, out var known))
        {
            return known;
        }

        var key = KeyOf(dataFolder);
        if (!Writers.TryGetValue(key, out var writer))
        {
            writer = new FolderWriter(key, key);
            Writers.Add(key, writer);
        }

        if (asGiven)
        {
            ByGivenPath[dataFolder] = writer;
        }

        return writer;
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
            while (Writers.TryGetValue(key, out var writer) && writer.Running)
            {
                BeforeFlushWaits?.Invoke();
                Monitor.Wait(Gate);
            }
        }
    }

    /// <summary>Called on the flushing thread each time <see cref="Flush"/> is about to wait for the writer, so a test can tell waiting from finishing without a clock.</summary>
    [ThreadStatic] internal static Action? BeforeFlushWaits;

    /// <summary>Waits until every folder's writes are on the disk (or have failed).</summary>
    public static void FlushAll()
    {
        if (onWriter)
        {
            return;
        }

        lock (Gate)
        {
            while (running > 0)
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
            return Writers.TryGetValue(KeyOf(dataFolder), out var writer) && writer.Running;
        }
    }

    /// <summary>The newest content handed over for <paramref name="fileName"/> that may not be on the disk yet.</summary>
    /// <param name="content">A copy of its own: the writer recycles the buffer it holds once the file is on the disk.</param>
    public static bool TryPending(string dataFolder, string fileName, out byte[] content)
    {
        content = [];
        lock (Gate)
        {
            if ((running == 0 && failing == 0) || !Writers.TryGetValue(KeyOf(dataFolder), out var writer))
            {
                return false;
            }

            if (writer.Waiting.TryGetValue(fileName, out var waiting) || writer.Writing.TryGetValue(fileName, out waiting))
            {
                content = waiting.Bytes.AsSpan(0, waiting.Length).ToArray();
                return true;
            }

            return false;
        }
    }

    /// <summary>How many free buffers the writer of <paramref name="dataFolder"/> keeps for the next writes.</summary>
    internal static int FreeBuffers(string dataFolder)
    {
        lock (Gate)
        {
            return Writers.TryGetValue(KeyOf(dataFolder), out var writer) ? writer.FreeCount : 0;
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
                        writer.Running = false;
                        running--;
                        Monitor.PulseAll(Gate);
                        return;
                    }

                    (writer.Writing, writer.Waiting) = (writer.Waiting, writer.Writing);
                    (writer.Reporting, writer.Failed) = (writer.Failed, writer.Reporting);
                    failed = writer.Reporting;
                    beforeGroupFile = writer.BeforeGroupFile;
                    beforeReplace = writer.BeforeReplace;
                    writer.BeforeGroupFile = null;
                    writer.BeforeReplace = null;
                }

                var writes = writer.Group;
                writes.Clear();
                foreach (var (name, buffer) in writer.Writing)
                {
                    writes.Add(new GroupWrite(name, buffer.Bytes.AsMemory(0, buffer.Length)));
                }

                WriteJournal.BeforeGroupFile = beforeGroupFile;
                AtomicFile.BeforeReplace = beforeReplace;
                Exception? failure = null;
                try
                {
                    WriteJournal.WriteGroup(writer.DataFolder, writes);
                }
                catch (Exception e)
                {
                    failure = e;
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
                    writes.Clear();
                    failed.Clear();
                }

                if (failure is not null)
                {
                    HoldFailed(writer, failure, beforeGroupFile, beforeReplace);
                    return;
                }

                string? mended;
                lock (Gate)
                {
                    // Readers now find these on the disk, and their buffers take the next writes.
                    foreach (var buffer in writer.Writing.Values)
                    {
                        writer.GiveBack(buffer);
                    }

                    writer.Writing.Clear();
                    mended = EndProblem(writer);
                }

                if (mended is not null && !Volatile.Read(ref watched))
                {
                    Log.Info($"writes to '{writer.DataFolder}' land again; what waited since they failed is on the disk");
                }
            }
        }
        finally
        {
            onWriter = false;
        }
    }

    /// <summary>
    /// Keeps what failed for a retry (readers still see it, as a waiting write), unless a newer content
    /// of the same file came meanwhile; the writer stands still until its back-off is over. One line is
    /// logged when the folder starts failing, none while it goes on failing.
    /// </summary>
    private static void HoldFailed(FolderWriter writer, Exception failure, Action<string>? beforeGroupFile, Action<string>? beforeReplace)
    {
        bool first;
        string held;
        lock (Gate)
        {
            // The held writes keep the test hooks they were handed over with, as a full disk stays full.
            writer.BeforeGroupFile ??= beforeGroupFile;
            writer.BeforeReplace ??= beforeReplace;
            foreach (var (name, buffer) in writer.Writing)
            {
                if (!writer.Waiting.TryAdd(name, buffer))
                {
                    writer.GiveBack(buffer);
                }
            }

            writer.Writing.Clear();
            held = string.Join(", ", writer.Waiting.Keys.Select(name => $"'{name}'"));
            first = writer.Problem is null;
            if (first)
            {
                failing++;
            }

            writer.Problem = failure.Message;
            writer.EverFailed = true;
            writer.Backoff = Math.Clamp(writer.Backoff * 2, FirstRetryMilliseconds, LongestRetryMilliseconds);
            writer.RetryAt = Now + writer.Backoff;
            writer.Running = false;
            running--;
            Monitor.PulseAll(Gate);
        }

        if (first && !Volatile.Read(ref watched))
        {
            // Without a world watching the folder nobody else would say it; a journal that landed is finished by the next write or start.
            Log.Error($"could not write {held} to '{writer.DataFolder}': {failure.Message}; they are kept and tried again");
        }
    }

    // Set once a world reports the folder's failures itself, on its own thread and log.
    private static bool watched;

    /// <summary>The caller reports failures and mends itself (<see cref="Problem"/>, read every frame), so the writer stays quiet.</summary>
    public static void ReportedByCaller() => Volatile.Write(ref watched, true);

    /// <summary>One file's content as the writer holds it: a buffer of its own, used again for later writes.</summary>
    private sealed class Buffer(int capacity)
    {
        public byte[] Bytes { get; } = new byte[capacity];

        public int Length { get; set; }
    }

    /// <param name="dataFolder">The full path, so a later change of the working folder does not move the writes.</param>
    private sealed class FolderWriter(string dataFolder, string key) : IThreadPoolWorkItem
    {
        // The most free buffers kept: a folder holds a handful of files, a few of them waiting at a time.
        private const int MaxFree = 32;

        private const int FolderFiles = 16;

        private readonly List<Buffer> free = new(MaxFree);

        public string DataFolder { get; } = dataFolder;

        public string Key { get; } = key;

        // Insertion order is kept by Dictionary while nothing is removed, so a backlog is written in the order it came.
        // With room for every file of a data folder, so a file waiting for the first time grows nothing.
        public Dictionary<string, Buffer> Waiting { get; set; } = new(FolderFiles, StringComparer.Ordinal);

        public Dictionary<string, Buffer> Writing { get; set; } = new(FolderFiles, StringComparer.Ordinal);

        public List<GroupWrite> Group { get; } = [];

        // Room for the reports of a long backlog, so a hand-over does not grow the list.
        public List<Action<Exception>> Failed { get; set; } = new(16);

        public List<Action<Exception>> Reporting { get; set; } = new(16);

        public bool Running { get; set; }

        /// <summary>Why the last write failed, while what failed is held for a retry. Under <see cref="Gate"/>.</summary>
        public string? Problem { get; set; }

        public bool EverFailed { get; set; }

        public int Backoff { get; set; }

        public long RetryAt { get; set; }

        public int FreeCount => free.Count;

        // A test's stand-ins for a stop travel with the writes handed over on its thread.
        public Action<string>? BeforeGroupFile { get; set; }

        public Action<string>? BeforeReplace { get; set; }

        /// <summary>The smallest free buffer of at least <paramref name="length"/> bytes, or a new one. Under <see cref="Gate"/>.</summary>
        /// <remarks>Free buffers too small for this file stay for the small files, so the pool settles on the folder's sizes.</remarks>
        public Buffer TakeBuffer(int length)
        {
            var best = -1;
            for (var i = 0; i < free.Count; i++)
            {
                if (free[i].Bytes.Length >= length && (best < 0 || free[i].Bytes.Length < free[best].Bytes.Length))
                {
                    best = i;
                }
            }

            if (best < 0)
            {
                return new Buffer(Math.Max(256, (int)Math.Min(Array.MaxLength, (long)length * 2)));
            }

            var buffer = free[best];
            free[best] = free[^1];
            free.RemoveAt(free.Count - 1);
            return buffer;
        }

        /// <summary>Adds buffers of <paramref name="bytes"/> until <paramref name="count"/> free ones are that big. Under <see cref="Gate"/>.</summary>
        public void Reserve(int count, int bytes)
        {
            var big = 0;
            foreach (var buffer in free)
            {
                big += buffer.Bytes.Length >= bytes ? 1 : 0;
            }

            for (; big < count && free.Count < MaxFree; big++)
            {
                free.Add(new Buffer(bytes));
            }
        }

        /// <summary>Takes back a buffer no file holds any more. Under <see cref="Gate"/>.</summary>
        public void GiveBack(Buffer buffer)
        {
            if (free.Count < MaxFree)
            {
                buffer.Length = 0;
                free.Add(buffer);
            }
        }

        public void Execute() => Drain(this);
    }
}
