/*
 * Times three storage paths and yields one result for each: flushing a file store of 2000 keys,
 * reading a value through SaveData, and turning a filled player document into JSON and back. Run
 * is a lazy iterator, so each measurement starts only when the caller asks for the next result.
 * The temporary folder lasts until enumeration ends or is disposed.
 */
using System.Globalization;
using Tessera.Desktop;

namespace Tessera.Bench;

/// <summary>The local store: a flush to disk, a read through the facade, the player document's JSON round trip.</summary>
public static class StoreBench
{
    public static IEnumerable<BenchResult> Run()
    {
        // The process id keeps benchmark processes running at the same time out of each other's
        // folders.
        string folder = Path.Combine(Path.GetTempPath(), "tessera-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using (FileStore store = FileStore.Open(folder))
            {
                for (int i = 0; i < 2000; i++)
                {
                    store.SetInt("key" + i.ToString(CultureInfo.InvariantCulture), i);
                }
                int round = 0;
                yield return Measure.Time("store/flush_2000_ms", "ms", 100, () =>
                {
                    // Pre-increment makes the first value 1, which already differs from the 0
                    // stored for key0 by the fill loop.
                    store.SetInt("key0", ++round); // a flush writes only after a change
                    store.Flush();
                    return 1;
                });
            }

            BenchGame.Start();
            SaveData.Gold = 120;
            yield return Measure.Time("store/read_ns", "ns", 2000, () =>
            {
                int sum = 0;
                for (int i = 0; i < 1000; i++)
                {
                    sum += SaveData.Gold;
                }
                // 1000 reads of 120 sum to 120000, so this returns 1000, the number of reads; the
                // divisor must match the Gold set above.
                return sum / 120;
            });

            yield return DocumentRoundTrip();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static BenchResult DocumentRoundTrip()
    {
        // A full document: every result record, every level counter and a year of daily results.
        BenchGame.Start();
        SaveData.ResultCount = SaveData.ResultCountGravity = SaveData.ResultCountFrame = 9;
        for (int i = 0; i < 9; i++)
        {
            SaveData.ResultRecord(i, "19,0,1234");
            SaveData.ResultGravityRecord(i, "19,1,99");
            SaveData.ResultFrameRecord(i, "7,0,300");
        }
        for (int level = 0; level < 20; level++)
        {
            SaveData.LevelWinCountRecord(level, 1000 + level);
            SaveData.LevelLoseCountGravityTotleRecord(level, 20 + level);
        }
        SaveData.DifficultFirstDay = GameController.GetDateString(DateTime.Now.AddDays(-365));
        var document = new UserSaveData();
        document.Save();

        // The document is filled once outside the lambda, so only serializing and parsing are
        // timed.
        return Measure.Time("document/roundtrip_us", "us", 2000, () =>
        {
            _ = UserSaveData.FromJSON(document.ToJSON());
            return 1;
        });
    }
}
