using System.Globalization;
using Poplar.Engine.Storage;

// Plays the part of a game writing its progress, for the storage tests that need whole processes:
//   churn FILE            saves ever-changing values as fast as it can until it is killed; prints
//                         "ready" after its first save.
//   levels FILE FIRST STEP COUNT
//                         wins COUNT levels (FIRST, FIRST+STEP, …): stores three stars and a score
//                         for each, and one more gem, saving after each, as a player winning
//                         levels one after another would.
static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

static bool OnlyRises(string key) =>
    (key.StartsWith("Level", StringComparison.Ordinal) && key.EndsWith("Stars", StringComparison.Ordinal))
    || key.StartsWith("Score", StringComparison.Ordinal);

switch (args.ElementAtOrDefault(0))
{
    case "churn":
        {
            using var store = new SettingsStore(args[1]) { KeepsHighest = OnlyRises };
            int i = store.GetInt("Counter");
            bool told = false;
            while (true)
            {
                i++;
                store.SetInt("Counter", i);
                store.SetString("Pad", new string((char)('a' + i % 26), i % 13 * 700));
                store.SetInt($"Level{i % 40}Stars", i % 4);
                if (!store.Save()) { Console.Error.WriteLine(store.SaveFailure); return 1; }
                if (!told) { Console.Out.WriteLine("ready"); Console.Out.Flush(); told = true; }
            }
        }
    case "levels":
        {
            int first = Int(args[2]), step = Int(args[3]), count = Int(args[4]);
            using var store = new SettingsStore(args[1]) { KeepsHighest = OnlyRises };
            for (int k = 0; k < count; k++)
            {
                int level = first + k * step;
                store.SetInt($"Level{level}Stars", 3);
                store.SetInt($"Score{level}", 1000 + level);
                store.SetInt("Gems", store.GetInt("Gems") + 1);
                if (!store.Save()) { Console.Error.WriteLine(store.SaveFailure); return 1; }
                Thread.Sleep(3);
            }
            return 0;
        }
    default:
        Console.Error.WriteLine("usage: Poplar.StoreProbe churn FILE | levels FILE FIRST STEP COUNT");
        return 2;
}
