using System.Diagnostics;
using Quorvel.Client;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.SampleGame;

/// <summary>
/// The soak: the sample game headless on a hand-stepped clock at speed ×10 for an hour of game time (30 frames a
/// second of the unscaled clock, so a third of a game second a frame), playing as a player would: every game minute
/// the shop opens, the cheapest affordable upgrade is bought and the shop closes. Every few game minutes it samples
/// the managed heap and the script memory (each after a full collection), the script state's handles and objects,
/// the scene objects, live components, routines and tweens, the scheduled notices, the sounds playing and pooled,
/// and the frame cost of the
/// interval; the row after the warm-up is the anchor the last row is read against. A flat game keeps every column
/// level. Run: <c>dotnet run -c Release --project benchmarks/Quorvel.Benchmarks -- --soak [--game-minutes N]</c>
/// </summary>
public static class FoodTownSoak
{
    const float FrameSeconds = 1f / 30f;
    const float Speed = 10f;
    const int WarmUpMinutes = 5;
    const int SampleEveryMinutes = 5;

    const string BuyCheapest = """
        local economy = require 'game.rules.economy'
        local shop = require 'game.screens.shop'
        local state = require('game.play').state
        shop.show()
        local best, best_price
        for _, u in ipairs(economy.UPGRADES) do
          local price = economy.cost(state, u.id)
          if price and price <= state.money and (not best_price or price < best_price) then best, best_price = u.id, price end
        end
        if best then shop.on_buy(best) end
        shop.hide()
        """;

    public static int Run(string[] args)
    {
        int minutes = FrameSamples.OptionValue(args, "--game-minutes", 60);
        using var game = FoodTownInProcess.Headless();
        var host = game.Host;
        int bootFrames = game.Boot(() => host.Step(FrameSeconds));
        Time.timeScale = Speed;
        int framesPerMinute = (int)Math.Round(60 / (FrameSeconds * Speed));

        Console.WriteLine($"Food Town soak: {minutes} game minutes at x{Speed}, {framesPerMinute} frames a game minute; ready after {bootFrames} frames.");
        Console.WriteLine($"{"game min",8} {"heap KB",9} {"Lua KB",8} {"handles",8} {"lua objs",8} {"objects",8} {"comps",6} {"routines",8} {"tweens",6} {"notices",7} {"sounds",6} {"pooled",6} {"frame ms",9} {"p90 ms",7} {"B/frame",9} {"money",12}");
        Row? anchor = null, last = null;
        Dictionary<string, int> paths = [];
        var frameMs = new List<double>(framesPerMinute * SampleEveryMinutes);
        long allocated = 0;
        for (int minute = 1; minute <= minutes; minute++)
        {
            for (int i = 0; i < framesPerMinute; i++)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.Step(FrameSeconds);
                frameMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
            game.Scripts.Env.DoString(BuyCheapest, "=soak");
            if (minute % SampleEveryMinutes != 0 && minute != WarmUpMinutes)
                continue;
            var row = Sample(game, minute, frameMs, allocated);
            frameMs.Clear();
            allocated = 0;
            Console.WriteLine(row);
            if (minute == WarmUpMinutes)
            {
                anchor = row;
                paths = FoodTownInProcess.ObjectPaths();
            }
            last = row;
        }
        Time.timeScale = 1;
        if (anchor is { } a && last is { } b)
        {
            Console.WriteLine($"After the warm-up (minute {a.Minute}) → the end (minute {b.Minute}): heap {a.HeapKb:F0} → {b.HeapKb:F0} KB ({Change(a.HeapKb, b.HeapKb)}), " +
                              $"Lua {a.LuaKb:F0} → {b.LuaKb:F0} KB ({Change(a.LuaKb, b.LuaKb)}), objects {a.Objects} → {b.Objects}, components {a.Components} → {b.Components}, " +
                              $"routines {a.Routines} → {b.Routines}, tweens {a.Tweens} → {b.Tweens}, handles {a.Handles} → {b.Handles}, notices {a.Notices} → {b.Notices}, sounds playing {a.Sounds} → {b.Sounds} and pooled {a.PooledSounds} → {b.PooledSounds}, " +
                              $"frame {a.FrameMs:F3} → {b.FrameMs:F3} ms ({Change(a.FrameMs, b.FrameMs)}).");
        }
        // What was made and not let go since the warm-up, by object path.
        foreach (var (path, count) in FoodTownInProcess.ObjectPaths().Where(p => p.Value > paths.GetValueOrDefault(p.Key)).OrderByDescending(p => p.Value - paths.GetValueOrDefault(p.Key)).Take(12))
            Console.WriteLine($"  more since the warm-up: {path} {paths.GetValueOrDefault(path)} → {count}");
        Console.WriteLine(game.Errors.Count == 0 ? "No script or engine errors." : "Errors: " + string.Join(" / ", game.Errors.Distinct().Take(10)));
        return game.Errors.Count == 0 ? 0 : 1;
    }

    static string Change(double from, double to) => from == 0 ? "n/a" : $"{(to / from - 1) * 100:+0.0;-0.0} %";

    static Row Sample(FoodTownInProcess game, int minute, List<double> frameMs, long allocated)
    {
        var scripts = game.Scripts;
        scripts.Env.DoString("collectgarbage('collect')", "=soak");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Handles released by finalizers are freed on the main thread in the next frame.
        game.Host.Step(0f);
        var sorted = frameMs.Order().ToArray();
        double money = scripts.Env.DoString<double>("return require('game.play').state.money", "=soak");
        return new Row(minute, GC.GetTotalMemory(forceFullCollection: true) / 1024.0, scripts.MemoryUsed / 1024.0, scripts.Handles, scripts.Objects,
            FoodTownInProcess.ObjectCount(), game.Host.LiveComponentCount, game.Host.RunningRoutineCount, Tween.RunningCount,
            LocalNotifications.Scheduled.Count, AudioMgr.Instance.audioMap_.Count, AudioMgr.Instance.cacheMap_.Values.Sum(q => q.Count),
            sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.9)], allocated / (double)frameMs.Count, money);
    }

    readonly record struct Row(int Minute, double HeapKb, double LuaKb, int Handles, int LuaObjects, int Objects, int Components, int Routines,
        int Tweens, int Notices, int Sounds, int PooledSounds, double FrameMs, double P90Ms, double BytesPerFrame, double Money)
    {
        public override string ToString() =>
            $"{Minute,8} {HeapKb,9:F0} {LuaKb,8:F0} {Handles,8} {LuaObjects,8} {Objects,8} {Components,6} {Routines,8} {Tweens,6} {Notices,7} {Sounds,6} {PooledSounds,6} {FrameMs,9:F3} {P90Ms,7:F3} {BytesPerFrame,9:F0} {Money,12:F0}";
    }
}
