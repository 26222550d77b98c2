using RotorMech.Engine;
using RotorMech.Game.State;

// Saves the progress over and over in the data directory given, until it is killed: the
// crash-injection test kills it at random moments and checks what it leaves behind.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: RotorMech.SaveChild DATA_DIR");
    return 2;
}
Log.Console = false;
using var ctx = new EngineContext(args[0]);
ctx.MakeCurrent();
GameInit.InitializeGame();
var record = SaveData.Instance!;
var rng = new Random();
Console.WriteLine("saving");
Console.Out.Flush();
for (int i = 1; ; i++)
{
    record.Level = i;
    record.Coins = rng.Next(0, 1_000_000);
    record.RemoveAds = rng.Next(2) == 0;
    record.robots[rng.Next(3)] ^= true;
    Kivo_SaveLoad.SaveProgress();
}
