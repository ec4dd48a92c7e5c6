namespace Kestova.Engine.Rendering;

/// <summary>
/// Pictures the game is about to show, handed ahead to the window's renderer, which paints and sends them to the
/// graphics card one a frame while little else happens, so the frame that first shows them does not pay for it.
/// Headless nothing takes them, and nothing asks.
/// </summary>
public static class UploadAhead
{
    private const int Limit = 512;
    private static readonly Queue<Texture> Pending = new();
    private static readonly HashSet<Texture> Queued = new();

    /// <summary>Pictures waiting.</summary>
    public static int Count
    {
        get
        {
            lock (Pending)
            {
                return Pending.Count;
            }
        }
    }

    /// <summary>Asks for the picture to be sent ahead (once while it waits; beyond a few hundred waiting, not at all).</summary>
    public static void Request(Texture? texture)
    {
        if (texture is null)
        {
            return;
        }

        lock (Pending)
        {
            if (Pending.Count < Limit && Queued.Add(texture))
            {
                Pending.Enqueue(texture);
            }
        }
    }

    /// <summary>The next picture to send, if any.</summary>
    public static bool TryTake(out Texture texture)
    {
        lock (Pending)
        {
            if (Pending.TryDequeue(out var next))
            {
                Queued.Remove(next);
                texture = next;
                return true;
            }
        }

        texture = null!;
        return false;
    }

    /// <summary>Forgets every waiting picture (the host that would send them ends).</summary>
    public static void Clear()
    {
        lock (Pending)
        {
            Pending.Clear();
            Queued.Clear();
        }
    }
}
