/*
 * Makes a one-second clip with the ffmpeg program, which must be on the path, and checks that a
 * camera opened on it delivers a picture, while a missing file makes Open return false rather than
 * throw.
 */
using System.Diagnostics;
using Hollowmere.Platform.Camera;

namespace Hollowmere.Platform.Tests.Camera;

/// <summary>A video file standing in for the camera: it plays (looped) as the camera image, and a missing one falls back.</summary>
public class VideoCameraTests
{
    [Fact]
    public void AVideoFilePlaysAsTheCameraImageAndAMissingOneIsRefused()
    {
        Assert.False(WebcamCamera.ForVideo("/nonexistent/clip.mp4").Open());

        var clip = Path.Combine(Path.GetTempPath(), "hollowmere-camera-" + Guid.NewGuid().ToString("N") + ".mp4");
        try
        {
            var make = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "-loglevel", "error", "-y", "-f", "lavfi", "-i", "color=c=0x802010:size=160x120:rate=30", "-t", "1", "-pix_fmt", "yuv420p", clip })
                make.ArgumentList.Add(a);
            // ExitCode may be read only once the process has ended, so the wait is asserted first.
            using (var p = Process.Start(make)!) { Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30))); Assert.Equal(0, p.ExitCode); }

            // Disposed on leaving the try block, before the finally deletes the clip it plays.
            using var camera = WebcamCamera.ForVideo(clip, 160, 120);
            Assert.True(camera.Open());
            camera.StartPreview(_ => { });
            Assert.True(camera.WaitForFrame(TimeSpan.FromSeconds(15)), "the video gave the camera no picture");
            camera.Pump();
            Assert.True(camera.hasFrames);
            Assert.NotNull(camera.previewTexture);
        }
        finally { File.Delete(clip); }
    }
}
