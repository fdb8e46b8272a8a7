using Blockwalk.Engine;
using Blockwalk.Game.Worlds;

// Saves ever larger versions of one profile, one after the other, and prints "v=<n>;" after each
// save has returned. The profile tests kill this process at random moments and check that the file
// on disk is then the last printed version or the one after it, never anything else.
// Usage: ProfileSaveWorker <persistent data folder>, with its input open until it is to stop.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ProfileSaveWorker <persistent data folder>");
    return 2;
}

// The test that started this worker holds its input open; when the input ends, that test is gone (it failed
// or its process was stopped) and nobody will kill this worker: it stops by itself.
new Thread(() =>
{
    while (Console.In.Read() >= 0) { }
    Environment.Exit(5);
}) { IsBackground = true }.Start();

var runtime = new GameRuntime(new RuntimeOptions { PersistentDataPath = args[0] });
runtime.Log.EchoToConsole = true;
var path = ProfileFiles.PathOf(GrowingProfile.Name);

// Go on from the version already on disk, so the profile keeps growing over many runs.
int version = 0;
if (File.Exists(path))
{
    var stored = ProfileData.Load(path);
    if (stored is null || GrowingProfile.VersionOf(stored) is not int found)
    {
        Console.Error.WriteLine("the stored profile is not a version of the growing profile");
        return 3;
    }
    version = found + 1;
}

var output = Console.Out;
while (true)
{
    GrowingProfile.Make(version).Save(path);
    if (runtime.Log.Errors.Any()) return 4;
    output.Write("v=" + version + ";\n");
    output.Flush();
    version++;
}
