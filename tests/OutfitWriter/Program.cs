using Engine;
using Engine.Services;
using OutfitWriter;

// Plays random player actions (put on, take off through the question, reset) on a small wardrobe with
// the real controller and the SQLite store until it is killed, for the kill test of the saved outfit.
//   OutfitWriter FILE SEED [behind]   (behind: the store writes on its own thread, as the game's does)
// Prints "did N" after every 5 actions so the test knows play is under way.
if (args.Length is not (2 or 3) || !int.TryParse(args[1], out var seed) || args.Length == 3 && args[2] != "behind")
{
    Console.Error.WriteLine("usage: OutfitWriter FILE SEED [behind]");
    return 2;
}

var store = new SqlitePreferenceStore(args[0], writeBehind: args.Length == 3);
using var host = new EngineHost(new HostOptions { Prefs = store, DataDir = Path.GetDirectoryName(Path.GetFullPath(args[0])) });
using var entered = EngineHost.Enter(host);
var w = new Wardrobe(host);
host.Step();
host.Step();
var game = w.Game;
var rng = new Random(seed);
var items = w.Items.Values.ToArray();
var backgroundsAndSkins = items.Where(i => i.itemId.StartsWith("Backgrounds/") || i.itemId.StartsWith("Skins/")).ToArray();
for (int n = 1; n < 10_000_000; n++)
{
    int roll = rng.Next(100);
    if (roll < 45) game.ToggleItemEquippedState(backgroundsAndSkins[rng.Next(backgroundsAndSkins.Length)], needSave: true);
    else if (roll < 80) game.ToggleItemEquippedState(items[rng.Next(items.Length)], needSave: true);
    else if (roll < 93)
    {
        // the take-off question, answered yes, for a worn item that may come off
        var worn = game.doll!.displayedItems.Where(p => p.Value.IsAlive() && game.CanUnequipItemWithoutReplacement(p.Key)).ToArray();
        if (worn.Length > 0)
        {
            game.displayedItemToUnequip = worn[rng.Next(worn.Length)].Value;
            game.OnUnequipItemA(true);
        }
    }
    else game.OnBtnResetPressed();
    host.Step();
    if (n % 5 == 0) Console.Out.WriteLine("did " + n);
}
return 0;
