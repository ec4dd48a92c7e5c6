namespace Kestova.Game.Profile;

/// <summary>
/// Enciphers and writes profile documents on a worker thread, so a save costs
/// the frame only the document itself. The main thread hands over a finished
/// document (a snapshot: later changes to the records do not reach it); one
/// write runs at a time, and a document handed over while one is running waits
/// behind it, replacing any older one still waiting, so the newest always lands
/// last. Outcomes are collected by the main thread.
/// </summary>
public sealed class ProfileSaver
{
    private readonly object _gate = new();
    private readonly Queue<Outcome> _outcomes = new();
    private Job? _waiting;
    private Task? _worker;
    private int _handedOver;

    // Outcomes not yet taken; read without the lock, so a frame with nothing to collect never waits for the worker.
    private int _uncollected;

    /// <summary>One document to write: the XML, where, and the build's key and IV.</summary>
    public sealed record Job(byte[] Xml, string Path, string Key, string Iv);

    /// <summary>How one write ended: its number in hand-over order and its error, if any.</summary>
    public readonly record struct Outcome(int Number, Exception? Error);

    /// <summary>A write is running or waiting.</summary>
    public bool Busy
    {
        get
        {
            lock (_gate)
            {
                return _worker is not null;
            }
        }
    }

    /// <summary>Hands a document over and returns its number.</summary>
    public int Enqueue(Job job)
    {
        lock (_gate)
        {
            _waiting = job;
            _handedOver++;
            _worker ??= Task.Run(Drain);
            return _handedOver;
        }
    }

    /// <summary>Blocks until nothing is running or waiting (the game closing, tests).</summary>
    public void WaitIdle()
    {
        while (true)
        {
            Task? worker;
            lock (_gate)
            {
                worker = _worker;
            }

            if (worker is null)
            {
                return;
            }

            worker.Wait();
        }
    }

    /// <summary>The next outcome not yet collected.</summary>
    public bool TryTakeOutcome(out Outcome outcome)
    {
        if (Volatile.Read(ref _uncollected) == 0)
        {
            outcome = default;
            return false;
        }

        lock (_gate)
        {
            if (!_outcomes.TryDequeue(out outcome))
            {
                return false;
            }

            Volatile.Write(ref _uncollected, _uncollected - 1);
            return true;
        }
    }

    /// <summary>Tests: the lock the worker and the main thread share.</summary>
    internal object Gate => _gate;

    private void Drain()
    {
        while (true)
        {
            Job job;
            int number;
            lock (_gate)
            {
                if (_waiting is null)
                {
                    _worker = null;
                    return;
                }

                job = _waiting;
                number = _handedOver;
                _waiting = null;
            }

            Exception? error = null;
            try
            {
                SafeFile.Write(job.Path, Encryption.Encrypt(job.Xml, job.Key, job.Iv));
            }
            catch (Exception e)
            {
                error = e;
            }

            lock (_gate)
            {
                _outcomes.Enqueue(new Outcome(number, error));
                Volatile.Write(ref _uncollected, _uncollected + 1);
            }
        }
    }
}
