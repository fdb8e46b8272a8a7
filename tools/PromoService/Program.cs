/*
 * Runs the promotion server from the console until its lifetime ends or Ctrl+C. Options are read
 * in pairs, and a bad pair exits with code 2 before a server exists. Afterwards the main flow just
 * waits on Stopped.
 */
using System.Globalization;
using Blockwalk.PromoService;

// Usage: PromoService [--port N] [--minutes N]   (port 8765 and 30 minutes unless told)
int port = 8765;
double minutes = 30;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    // NumberStyles.None refuses signs and spaces, so "-1" prints the usage; 0 passes and lets the
    // server pick a free port.
    if (args[i] == "--port" && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= 0 and < 65536) port = p;
    else if (args[i] == "--minutes" && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 0 && m <= 24 * 60) minutes = m;
    else
    {
        Console.Error.WriteLine("Usage: promo-service.sh [--port N] [--minutes N]");
        return 2;
    }
}

using var server = new PromoServer(port, TimeSpan.FromMinutes(minutes));
server.Requested += line => Console.WriteLine(line);
Console.CancelKeyPress += (_, e) =>
{
    // Keeps the runtime from ending the process at once, so the await below can finish.
    e.Cancel = true;
    server.Dispose();
};
Console.WriteLine("Promotion service on " + server.BaseUrl + " (stops after " + minutes.ToString(CultureInfo.InvariantCulture) + " minutes, or Ctrl+C)");
Console.WriteLine("Play against it with: ./run.sh --promo-url " + server.BaseUrl);
await server.Stopped;
Console.WriteLine("Promotion service stopped");
return 0;
