using System.Globalization;
using Vantrel.Engine.Storage;

// usage: Vantrel.FileWriter PATH WRITER-ID
// Each record says how long its padding is, so a torn or mixed file can be told from a whole one.
var path = args[0];
var writer = int.Parse(args[1], CultureInfo.InvariantCulture);
var random = new Random(writer * 7919 + Environment.ProcessId);
Console.Out.WriteLine("ready");
Console.Out.Flush();
for (var sequence = 0; ; sequence++)
{
    var padding = random.Next(1, 64 * 1024);
    var record = string.Create(CultureInfo.InvariantCulture, $"{{\"writer\":{writer},\"sequence\":{sequence},\"length\":{padding},\"padding\":\"{new string((char)('a' + writer), padding)}\"}}");
    try
    {
        AtomicFile.WriteAllText(path, record);
    }
    catch (IOException)
    {
        // A game whose save fails logs it and saves again later; so does this writer.
    }
}
