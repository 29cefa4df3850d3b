using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Castellan;

/// <summary>
/// What the calling thread got from the machine so far, for telling a slow frame of our own from one the machine
/// took away: the CPU time the thread ran, the time it stood ready to run while other threads had the cores (the
/// kernel's run-queue wait), how often it gave the core up itself (waiting on a lock, the driver, the disk) and how
/// often it was made to, and the page faults it took. Read on Linux from the kernel; elsewhere every figure is -1.
/// Make and read it on the thread it measures.
/// </summary>
public sealed class ThreadCounters : IDisposable
{
    public readonly record struct Reading(double CpuMs, double ReadyMs, long Waits, long Preemptions, long PageFaults);

    private readonly SafeFileHandle? _schedstat;
    private readonly byte[] _text = new byte[128];
    private readonly bool _linux = OperatingSystem.IsLinux();

    public ThreadCounters()
    {
        if (!_linux) return;
        try { _schedstat = File.OpenHandle("/proc/thread-self/schedstat", FileMode.Open, FileAccess.Read); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _schedstat = null; }
    }

    public Reading Read()
    {
        if (!_linux) return new Reading(-1, -1, -1, -1, -1);
        double cpu = -1;
        if (clock_gettime(ClockThreadCpuTime, out var ts) == 0) cpu = ts.Seconds * 1000.0 + ts.Nanoseconds / 1e6;
        long waits = -1, preemptions = -1, faults = -1;
        if (getrusage(RusageThread, out var usage) == 0)
        {
            waits = usage.VoluntarySwitches;
            preemptions = usage.InvoluntarySwitches;
            faults = usage.MinorFaults + usage.MajorFaults;
        }
        return new Reading(cpu, ReadyMilliseconds(), waits, preemptions, faults);
    }

    /// <summary>The second figure of the thread's schedstat line: nanoseconds spent ready on a run queue.</summary>
    private double ReadyMilliseconds()
    {
        if (_schedstat == null) return -1;
        int n;
        try { n = RandomAccess.Read(_schedstat, _text, 0); }
        catch (IOException) { return -1; }
        int i = 0;
        while (i < n && _text[i] != ' ') i++;
        i++;
        long value = 0;
        bool any = false;
        for (; i < n && _text[i] >= '0' && _text[i] <= '9'; i++) { value = value * 10 + (_text[i] - '0'); any = true; }
        return any ? value / 1e6 : -1;
    }

    public void Dispose() => _schedstat?.Dispose();

    private const int ClockThreadCpuTime = 3, RusageThread = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long MaxResident, SharedText, UnsharedData, UnsharedStack;
        public long MinorFaults, MajorFaults, Swaps, BlocksIn, BlocksOut, MessagesSent, MessagesReceived, Signals;
        public long VoluntarySwitches, InvoluntarySwitches;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    [DllImport("libc", SetLastError = false)]
    private static extern int getrusage(int who, out Usage usage);
}

/// <summary>
/// The CPU and run-queue milliseconds of every other thread of the process so far (the software rasterizer's
/// workers, the runtime's compiler and collector), summed: a frame that waited on the rasterizer while the machine
/// kept its workers from the cores shows here. The threads are looked for again every <see cref="LookEvery"/>
/// readings (threads come and go; looking makes a little garbage, reading none). Linux only; elsewhere -1.
/// </summary>
public sealed class OtherThreads : IDisposable
{
    public const int LookEvery = 600;

    private readonly List<(int Id, SafeFileHandle File)> _threads = new();
    private readonly byte[] _text = new byte[128];
    private readonly int _self;
    private int _untilLook;
    private double _goneCpu, _goneReady; // what threads no longer there had, so the sums only grow

    private readonly Dictionary<int, (double Cpu, double Ready)> _last = new();
    private readonly HashSet<int> _seen = new();

    /// <summary>Made on the thread it leaves out.</summary>
    public OtherThreads() => _self = OperatingSystem.IsLinux() ? gettid() : 0;

    public (double CpuMs, double ReadyMs) Read()
    {
        if (!OperatingSystem.IsLinux()) return (-1, -1);
        if (--_untilLook <= 0) Look();
        double cpu = _goneCpu, ready = _goneReady;
        foreach (var (id, file) in _threads)
        {
            // a thread that just ended counts with what it had when last read
            if (!TryRead(file, out var c, out var r)) (c, r) = _last.GetValueOrDefault(id);
            else _last[id] = (c, r);
            cpu += c;
            ready += r;
        }
        return (cpu, ready);
    }

    private void Look()
    {
        _untilLook = LookEvery;
        var seen = _seen;
        seen.Clear();
        try
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
                if (int.TryParse(Path.GetFileName(dir), out var id) && id != _self) seen.Add(id);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        for (int i = _threads.Count - 1; i >= 0; i--)
        {
            var (id, file) = _threads[i];
            if (seen.Remove(id)) continue;
            file.Dispose();
            _threads.RemoveAt(i);
            if (_last.Remove(id, out var last)) { _goneCpu += last.Cpu; _goneReady += last.Ready; }
        }
        foreach (var id in seen)
        {
            try { _threads.Add((id, File.OpenHandle($"/proc/self/task/{id}/schedstat", FileMode.Open, FileAccess.Read))); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The first two figures of a schedstat line: nanoseconds on a core and ready on a run queue.</summary>
    private bool TryRead(SafeFileHandle file, out double cpuMs, out double readyMs)
    {
        cpuMs = readyMs = 0;
        int n;
        try { n = RandomAccess.Read(file, _text, 0); }
        catch (IOException) { return false; }
        int i = 0;
        long a = 0, b = 0;
        for (; i < n && _text[i] >= '0' && _text[i] <= '9'; i++) a = a * 10 + (_text[i] - '0');
        for (i++; i < n && _text[i] >= '0' && _text[i] <= '9'; i++) b = b * 10 + (_text[i] - '0');
        cpuMs = a / 1e6;
        readyMs = b / 1e6;
        return n > 0;
    }

    public void Dispose()
    {
        foreach (var (_, file) in _threads) file.Dispose();
        _threads.Clear();
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int gettid();
}
