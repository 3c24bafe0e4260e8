using Deadwave.Engine;
using Deadwave.PrefsWriter;

// Usage: Deadwave.PrefsWriter DIRECTORY
// Rewrites a whole set of preferences, all derived from one generation number, and flushes, over and over.
// The test kills this process at random moments and checks that the store always reopens with a complete set.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Deadwave.PrefsWriter DIRECTORY");
    return 2;
}

var log = new Log { EchoToConsole = false };
var prefs = new Prefs(args[0], log);
bool failed = false;
prefs.WriteFailed += message =>
{
    Console.Error.WriteLine(message);
    failed = true;
};

int generation = prefs.GetInt(PrefsWriterSet.GenerationKey);
bool announced = false;
while (true)
{
    generation++;
    PrefsWriterSet.Write(prefs, generation);
    prefs.Flush();
    if (failed) return 3;
    if (!announced)
    {
        // The test waits for this line: from here on a complete file exists.
        Console.Out.WriteLine("ready " + generation);
        Console.Out.Flush();
        announced = true;
    }
}

namespace Deadwave.PrefsWriter
{
    /// <summary>The value set of one generation; the test checks a reopened store against the same rule.</summary>
    public static class PrefsWriterSet
    {
        public const string GenerationKey = "generation";
        public const int IntKeys = 300;

        public static void Write(Prefs prefs, int generation)
        {
            prefs.SetInt(GenerationKey, generation);
            for (int i = 0; i < IntKeys; i++) prefs.SetInt(IntKey(i), generation * 7 + i);
            prefs.SetFloat("ratio", generation / 3f);
            prefs.SetString("name", "génération " + generation);
        }

        public static string IntKey(int i) => "slot" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
    }
}
