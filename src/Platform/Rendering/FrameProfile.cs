/*
 * Averages the time spent in the stages of a frame and prints it in milliseconds every 120 frames,
 * when HM_PROFILE is set. Start takes a timestamp, Mark charges the time since the last one to a
 * slot and moves it on, and EndFrame counts the frame and prints. Marks must follow the order of
 * the work, because a skipped one adds its time to the next.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hollowmere.Platform.Rendering;

internal static class FrameProfile
{
    [DllImport("libGL.so.1")] private static extern void glFinish();
    public static readonly bool on = Environment.GetEnvironmentVariable("HM_PROFILE") is not null;
    public static readonly bool noLayer = Environment.GetEnvironmentVariable("HM_NO_LAYER") is not null;
    public static readonly bool noWorld = Environment.GetEnvironmentVariable("HM_NO_WORLD") is not null;
    public static readonly bool noUi = Environment.GetEnvironmentVariable("HM_NO_UI") is not null;
    public static readonly bool noBatch = Environment.GetEnvironmentVariable("HM_NO_BATCH") is not null;
    private static readonly double[] sums = new double[8];
    private static readonly string[] names = ["sources", "scene", "filters", "present", "ui", "swap", "clear+cam", "whole"];
    private static long last;
    private static int frames;
    public static readonly bool cpu = Environment.GetEnvironmentVariable("HM_PROFILE") == "cpu";
    private static long frameStart;
    /// <summary>
    /// Outside "cpu" mode glFinish waits out earlier GPU work, so the first slot is not charged for
    /// it. In "cpu" mode slot 7 gets the start-to-start time instead, and the first call only
    /// records its start.
    /// </summary>
    public static void Start() { if (!on) return; if (!cpu) glFinish(); else { long n = Stopwatch.GetTimestamp(); if (frameStart != 0) sums[7] += (n - frameStart) * 1000.0 / Stopwatch.Frequency; frameStart = n; } last = Stopwatch.GetTimestamp(); }
    public static void Mark(int i)
    {
        if (!on) return;
        if (!cpu) glFinish();
        long now = Stopwatch.GetTimestamp();
        sums[i] += (now - last) * 1000.0 / Stopwatch.Frequency;
        last = now;
    }
    public static void EndFrame()
    {
        if (!on) return;
        if (++frames < 120) return;
        var sb = new System.Text.StringBuilder("profile ms:");
        for (int i = 0; i < 8; i++) sb.Append($" {names[i]}={sums[i] / frames:F2}");
        Console.WriteLine(sb);
        Array.Clear(sums);
        frames = 0;
    }
}
