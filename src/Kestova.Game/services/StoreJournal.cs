namespace Kestova.Game.Services;

/// <summary>
/// The game's record of every purchase it was handed, by the store's transaction id, kept in
/// "store-journal.json" in the data folder. An entry is written before the purchase is granted
/// and marked granted after the profile with the grant is saved, so a game closed at any moment
/// of a purchase grants it once at the next start and a transaction delivered again grants nothing.
/// </summary>
public sealed class StoreJournal
{
    public const string FileName = "store-journal.json";

    private readonly string _path;
    private JournalFile _file;

    private StoreJournal(string path, JournalFile file)
    {
        _path = path;
        _file = file;
    }

    /// <summary>Test hook: called after each write of the journal with the state just written.</summary>
    internal static Action<EntryState>? AfterWrite { get; set; }

    public enum EntryState
    {
        /// <summary>Journaled; the grant may or may not have reached the saved profile.</summary>
        Pending,

        /// <summary>Granted and the profile with the grant saved.</summary>
        Granted,
    }

    public IReadOnlyList<Entry> Entries => _file.Entries;

    /// <summary>Reads the journal from the data folder; an unreadable one is moved aside and a new one started.</summary>
    public static StoreJournal Load()
    {
        var path = ServiceFiles.PathOf(FileName);
        var file = ServiceFiles.Read<JournalFile>(path, "store journal", f => f.Entries is not null && f.Entries.TrueForAll(e => e is not null && !string.IsNullOrEmpty(e.TransactionId)));
        return new StoreJournal(path, file ?? new JournalFile());
    }

    public Entry? Find(string transactionId) => _file.Entries.Find(e => e.TransactionId == transactionId);

    public void Add(Entry entry)
    {
        _file.Entries.Add(entry);
        Save(entry.State);
    }

    public void MarkGranted(Entry entry)
    {
        entry.State = EntryState.Granted;
        Save(entry.State);
    }

    private void Save(EntryState state)
    {
        ServiceFiles.Write(_path, _file);
        AfterWrite?.Invoke(state);
    }

    /// <summary>One purchase: its product and the profile's bought totals just before the grant.</summary>
    public sealed class Entry
    {
        public string TransactionId = "";
        public string ProductId = "";
        public EntryState State;
        public DateTime PurchaseDate;

        /// <summary>Cash and gold bought in total before this grant (the profile's counters).</summary>
        public int BoughtCashBefore;
        public int BoughtGoldBefore;
    }

    private sealed class JournalFile
    {
        public int Version = 1;
        public List<Entry> Entries = new();
    }
}
