namespace Concentric.Engine;

/// <summary>
/// The one thread that writes the stores' queued saves, so that the write, its flush to the disk and
/// the renames never hold up a frame. A store is queued at most once however often it asks; each run
/// writes its newest state.
/// </summary>
internal static class PreferenceSaveThread
{
    private static readonly Queue<FilePreferenceStore> _queue = new();
    private static Thread? _thread;

    public static void Enqueue(FilePreferenceStore store)
    {
        lock (_queue)
        {
            if (store.IsOnSaveQueue)
            {
                return;
            }

            store.IsOnSaveQueue = true;
            _queue.Enqueue(store);
            if (_thread == null)
            {
                // A background thread: a run that ends writes its last state itself (the store's flush on quit).
                _thread = new Thread(Run) { IsBackground = true, Name = "Preference saves" };
                _thread.Start();
            }

            Monitor.Pulse(_queue);
        }
    }

    private static void Run()
    {
        while (true)
        {
            FilePreferenceStore store;
            lock (_queue)
            {
                while (_queue.Count == 0)
                {
                    Monitor.Wait(_queue);
                }

                store = _queue.Dequeue();
                store.IsOnSaveQueue = false;
            }

            store.WriteQueued();
        }
    }
}
