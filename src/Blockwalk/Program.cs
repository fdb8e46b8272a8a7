using Blockwalk.Engine;

// Until the desktop host lands, the program runs one headless second of an empty scene and says so.
using var host = new HeadlessHost();
host.RunSeconds(1f);
Console.WriteLine($"Blockwalk ran {host.Runtime.Clock.FrameCount} frames headless");
