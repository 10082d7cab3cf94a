using Aerocab.Engine;

// Opens the progress file at args[0] with the real store, says how it found it, then writes new
// generations of it without pause: every key holds the generation, so a torn write would show as
// keys that disagree. Runs until killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Aerocab.SaveWriter PREFS_FILE");
    return 2;
}
Log.ToStandardError = false;
var store = new PrefsStore(args[0]);
int generation = store.GetInt("generation", 0);
Console.WriteLine($"loaded {store.File!.State} {generation}");
Console.Out.Flush();
const int Keys = 200;
for (int n = 0; ; n++)
{
    generation++;
    for (int k = 0; k < Keys; k++)
        store.SetInt($"key{k:000}", generation);
    store.SetInt("generation", generation);
    store.Flush();
    if (store.IsDirty)
    {
        Console.Error.WriteLine("a write failed");
        return 4;
    }
    if (n == 0)
    {
        Console.WriteLine("writing");
        Console.Out.Flush();
    }
}
