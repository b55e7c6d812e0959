using DojoDuel.Engine;
using DojoDuel.Game;

// Earns coins as fast as it can, one flushed write at a time, and prints each total once it is on disk.
// The durability test kills it at random moments and checks what the file holds.
var store = new KeyValueStore(args[0], new DebugLog());
GameContants.ResetRunState(store);
GameContants.currentCoinsInHand = store.GetInt("COINS_IN_HAND", 0);
var stdout = Console.Out;
stdout.WriteLine("ready");
stdout.Flush();
while (true)
{
    int total = GameContants.UpdateCoins(1);
    stdout.WriteLine(total);
    stdout.Flush();
}
