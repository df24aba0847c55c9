using System.Diagnostics;
using System.Globalization;
using Skyhook.Engine.Core;
using Skyhook.Engine.Storage;

namespace Skyhook.Bench;

/// <summary>
/// Crash safety of the saved state, not speed: a writer process (this program with "--writer")
/// saves a rising counter under 200 keys as fast as it can and is killed with SIGKILL at a random
/// moment, from before its store opens to the middle of a write; that many times. After each kill
/// the file is checked as the next start would see it. Every figure but the kills must be 0:
/// unreadable files, values gone backwards (below what the writer had confirmed saved, or below
/// the last check), torn files (keys of different saves), corrupt backups made, and temporary
/// files still there once the next store has opened. Options: --kills N (default 300).
/// </summary>
public static class StoreKillStorm
{
    private const int Keys = 200;
    private const int MaxDelayMs = 600; // the writer's start takes about 100 ms; the rest is writing

    public static void Run(string[] args)
    {
        if (args is ["--writer", var path])
        {
            Write(path);
            return;
        }
        int kills = args is ["--kills", var n] ? int.Parse(n, CultureInfo.InvariantCulture) : 300;
        Storm(kills);
    }

    private static void Storm(int kills)
    {
        string folder = Directory.CreateTempSubdirectory("skyhook-storm-").FullName;
        string path = Path.Combine(folder, StatePaths.FileName);
        var random = new Random(12345);
        int unreadable = 0, backwards = 0, torn = 0, tempsFoundAfterKill = 0, tempsLeft = 0, killedBeforeFirstSave = 0;
        long lastSeen = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            for (int k = 0; k < kills; k++)
            {
                long before = lastSeen;
                long confirmed = RunAndKill(path, random.Next(MaxDelayMs));
                if (confirmed <= before)
                    killedBeforeFirstSave++;
                tempsFoundAfterKill += TempFiles(folder).Length;

                if (File.Exists(path))
                {
                    try
                    {
                        var values = StateFileFormat.Read(File.ReadAllBytes(path));
                        long counter = values["Counter"].Int;
                        if (counter < confirmed || counter < lastSeen)
                            backwards++;
                        if (values.Count != Keys || values.Values.Any(v => v.Int != counter))
                            torn++;
                        lastSeen = Math.Max(lastSeen, counter);
                    }
                    catch (Exception e) when (e is FormatException or KeyNotFoundException)
                    {
                        unreadable++;
                    }
                }
                // The next start: it must find a usable file and leave no temporary file behind.
                var log = new Log();
                using (KeyValueStore.Open(path, log))
                {
                }
                if (log.Errors.Any())
                    unreadable++;
                tempsLeft += TempFiles(folder).Length;
            }
            int backups = Directory.GetFiles(folder, "*.corrupt-*").Length;
            Console.WriteLine($"kills: {kills} in {clock.Elapsed.TotalSeconds:0} s ({killedBeforeFirstSave} before the writer's first save, the others while it saved); last counter {lastSeen}");
            Console.WriteLine($"temporary files found right after a kill: {tempsFoundAfterKill} (the next start removes them)");
            Console.WriteLine($"unreadable files: {unreadable}, values gone backwards: {backwards}, torn files: {torn}, corrupt backups: {backups}, temporary files left after the next start: {tempsLeft}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Starts a writer, kills it after the delay; returns the last counter it had confirmed saved.
    private static long RunAndKill(string path, int delayMs)
    {
        string self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(StoreKillStorm).Assembly.Location);
        foreach (var a in new[] { "store", "--writer", path })
            start.ArgumentList.Add(a);
        using var writer = Process.Start(start)!;
        long confirmed = 0;
        var reading = Task.Run(() =>
        {
            while (writer.StandardOutput.ReadLine() is { } line)
                if (long.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out long c))
                    Interlocked.Exchange(ref confirmed, c);
        });
        Thread.Sleep(delayMs);
        writer.Kill(); // SIGKILL: no handler, no flush, no finally
        writer.WaitForExit();
        reading.Wait();
        return Interlocked.Read(ref confirmed);
    }

    private static string[] TempFiles(string folder) =>
        Directory.GetFiles(folder, StatePaths.FileName + ".tmp*");

    /// <summary>The writer: raises the counter and saves, for ever; prints each counter once it is saved.</summary>
    private static void Write(string path)
    {
        using var store = KeyValueStore.Open(path, new Log());
        int counter = store.GetInt("Counter");
        var stdout = Console.Out;
        while (true)
        {
            counter++;
            store.SetInt("Counter", counter);
            for (int i = 1; i < Keys; i++)
                store.SetInt("Key " + i.ToString(CultureInfo.InvariantCulture), counter);
            if (!store.Save())
                throw new InvalidOperationException("the writer could not save");
            stdout.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }
}
