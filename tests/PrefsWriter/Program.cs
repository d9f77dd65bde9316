using Engine.Services;

// Writes preferences until it is killed, for the durability tests of the preference store.
//   single FILE   k{i} = i, one SetInt (one transaction) per key
//   batch FILE    per step n: e{n} = n and cnt = n + 1 in one batch (a list and its count)
//   batch-behind FILE   the same through a store that writes on its own thread
// Prints "wrote N" after every 50 steps so the test knows writing is under way.
if (args.Length != 2 || args[0] is not ("single" or "batch" or "batch-behind"))
{
    Console.Error.WriteLine("usage: PrefsWriter single|batch|batch-behind FILE");
    return 2;
}

using var store = new SqlitePreferenceStore(args[1], writeBehind: args[0] == "batch-behind");
for (int i = 0; i < 10_000_000; i++)
{
    if (args[0] == "single") store.SetInt("k" + i, i);
    else
    {
        using (store.BeginBatch())
        {
            store.SetInt("e" + i, i);
            store.SetInt("cnt", i + 1);
        }
    }
    // behind: make sure the first steps are on disk, so a kill under load still finds a prefix to check
    if (i == 49 && args[0] == "batch-behind") store.WaitForWrites();
    if (i % 50 == 49) Console.Out.WriteLine("wrote " + (i + 1));
}
return 0;
