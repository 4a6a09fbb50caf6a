using System.Globalization;

namespace Hollowmere.Platform.Video;

/// <summary>The argument list of one decoding run: seek, decoder, fit into the output size, raw RGBA out.</summary>
public static class FfmpegArguments
{
    public static List<string> Decode(VideoStreamRequest r)
    {
        var c = r.clip;
        var args = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error" };
        // FFmpeg's own VP8/VP9 decoders drop the alpha plane; libvpx keeps it.
        if (c.hasAlpha && c.codec == "vp9") args.AddRange(["-c:v", "libvpx-vp9"]);
        else if (c.hasAlpha && c.codec == "vp8") args.AddRange(["-c:v", "libvpx"]);
        if (r.startFrame > 0 && c.frameRate > 0)
        {
            // Half a frame early: frames before the position are dropped, and container times are rounded.
            double seconds = Math.Max(0, (r.startFrame - 0.5) / c.frameRate);
            args.AddRange(["-ss", seconds.ToString("0.######", CultureInfo.InvariantCulture)]);
        }
        // A looping clip goes round inside one process: no new decoder, pipe or start-up per round.
        if (r.loop) args.AddRange(["-stream_loop", "-1"]);
        args.AddRange(["-i", FfmpegTools.SafeInput(c.originalPath!), "-an", "-sn", "-dn"]);
        var fit = Fit(c.width, c.height, r.outputWidth, r.outputHeight, r.aspectRatio);
        // Fast playback: keep every n-th frame before it is scaled and converted.
        string? select = r.frameStep > 1 ? $"select='not(mod(n\\,{r.frameStep}))'" : null;
        var filter = string.Join(",", new[] { select, fit }.Where(f => f is not null));
        if (filter.Length > 0) args.AddRange(["-vf", filter]);
        if (select is not null) args.AddRange(["-fps_mode", "passthrough"]);
        args.AddRange(["-f", "rawvideo", "-pix_fmt", "rgba", "-"]);
        return args;
    }

    /// <summary>The filter that fits a picture of one size into another, or null when none is needed.</summary>
    public static string? Fit(int inW, int inH, int w, int h, VideoAspectRatio mode)
    {
        if (inW == w && inH == h) return null;
        string W = w.ToString(CultureInfo.InvariantCulture), H = h.ToString(CultureInfo.InvariantCulture);
        const string clear = "color=black@0";
        return mode switch
        {
            VideoAspectRatio.Stretch => $"scale={W}:{H}",
            VideoAspectRatio.FitInside => $"scale={W}:{H}:force_original_aspect_ratio=decrease,pad={W}:{H}:(ow-iw)/2:(oh-ih)/2:{clear}",
            VideoAspectRatio.FitOutside => $"scale={W}:{H}:force_original_aspect_ratio=increase,crop={W}:{H}",
            VideoAspectRatio.FitHorizontally => $"scale={W}:-2,pad={W}:'max({H},ih)':0:(oh-ih)/2:{clear},crop={W}:{H}",
            VideoAspectRatio.FitVertically => $"scale=-2:{H},pad='max({W},iw)':{H}:(ow-iw)/2:0:{clear},crop={W}:{H}",
            _ => $"pad='max({W},iw)':'max({H},ih)':(ow-iw)/2:(oh-ih)/2:{clear},crop={W}:{H}",
        };
    }
}
