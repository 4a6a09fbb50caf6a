/*
 * Builds a synthetic story script on disk for the benchmarks to read back. Write puts down a fixed
 * opening, with 20 scare sequences and two named elements, then appends whole chapters until the
 * file reaches the asked size. WriteElement fills both the scares and the chapter sequences,
 * choosing content by a number its caller passes. No random source is used, so equal sizes give
 * equal scripts.
 */
using System.Text;

namespace Hollowmere.Bench;

/// <summary>Writes a story script of about the asked size, with every record kind in the mix.</summary>
public static class StoryScriptGenerator
{
    public static void Write(string path, long targetBytes)
    {
        // No byte order mark, so the file starts with the XML declaration itself; a file already
        // at the path is overwritten.
        using var w = new StreamWriter(path, false, new UTF8Encoding(false));
        w.WriteLine("<?xml version=\"1.0\" encoding=\"utf-8\"?>");
        w.WriteLine("<StoryScript>");
        w.WriteLine("  <RandomStorySequences scarePool=\"scares\">");
        for (int i = 0; i < 20; i++)
        {
            w.WriteLine($"    <StorySequence name=\"scare-{i}\">");
            WriteElement(w, $"scare-{i}-e", i);
            w.WriteLine("    </StorySequence>");
        }
        w.WriteLine("  </RandomStorySequences>");
        w.WriteLine("  <StoryElement name=\"hollowmere-fail\"><CameraSpacePose/><VideoContent videoClip=\"fail\"/></StoryElement>");
        // A plain string, not an interpolated one, so {Name} reaches the file with its braces.
        w.WriteLine("  <StoryElement name=\"player-amber-alert\"><CameraSpacePose/><AmberAlertContent holdTime=\"8\">"
            + "<AmberAlertTitle>AMBER ALERT</AmberAlertTitle><AmberAlertLine1>{Name}</AmberAlertLine1></AmberAlertContent></StoryElement>");
        int chapter = 0;
        // Position counts only bytes that have left the writer's buffer, which is why each chapter
        // ends with a Flush; without it this check would lag. A chapter is never cut short, so the
        // file passes the target by up to one chapter and the closing tag.
        while (w.BaseStream.Position < targetBytes)
        {
            w.WriteLine($"  <Chapter name=\"night-{chapter}\">");
            for (int s = 0; s < 8; s++)
            {
                w.WriteLine($"    <StorySequence name=\"c{chapter}-s{s}\" loadAssetBundle=\"{(s % 2 == 0 ? "true" : "false")}\">");
                // The kinds e + s are six in a row, so each sequence holds each content case once:
                // s = 3 gives kinds 3 to 8, which are cases 3, 4, 5, 0, 1, 2.
                for (int e = 0; e < 6; e++) WriteElement(w, $"c{chapter}-s{s}-e{e}", e + s);
                w.WriteLine("    </StorySequence>");
                if (s % 4 == 3) w.WriteLine("    <RandomStorySequence scarePool=\"scares\"/>");
            }
            w.WriteLine("  </Chapter>");
            w.Flush();
            chapter++;
        }
        w.WriteLine("</StoryScript>");
    }

    /// <summary>
    /// The kind sets the wait, the yaw and the content: kind 8 waits 1.5 seconds, stands at yaw 120
    /// and takes case 2.
    /// </summary>
    private static void WriteElement(StreamWriter w, string name, int kind)
    {
        w.WriteLine($"      <StoryElement name=\"{name}\" triggerCondition=\"Movement\" secondsToWait=\"{kind % 7 + 0.5}\" endCondition=\"TurnLeft90\" endConditionTime=\"2.5\" vibrateTime=\"1\">");
        w.WriteLine($"        <WorldSpacePose distanceFromCamera=\"2.5\" yawAroundCamera=\"{kind * 15 % 360}\" pitchAroundCamera=\"-10\"/>");
        w.WriteLine("        <LEDEvent type=\"Flickering\" triggerTime=\"0.5\" time=\"3\"/>");
        w.WriteLine("        <SpecialEffect name=\"Ash\" startTime=\"1.5\" deactivateEvent=\"LockCamera\"/>");
        switch (kind % 6)
        {
            case 0:
                w.WriteLine("        <VideoContent videoClip=\"figure\" audioClip=\"figure-audio\" alpha=\"0.8\" lockScreen=\"48\" unlockScreen=\"160\" cutOffAudioWhenVideoComplete=\"true\"/>");
                break;
            case 1:
                w.WriteLine("        <AudioContent audioClip=\"knock-three-times\" stopTime=\"4\" delay=\"0.5\"/>");
                w.WriteLine("        <SpriteContent sprite=\"footprints\" audioClip=\"drip\" orientation=\"Floor\" secondsToWait=\"1\"/>");
                break;
            case 2:
                w.WriteLine("        <MeshContent prefab=\"rocking-chair\" yPos=\"-1.2\" scale=\"1\" secondsToWait=\"0.5\"/>");
                w.WriteLine("        <PixieContent audioClip=\"whisper\" anim=\"circle\" secondsToWait=\"1\"/>");
                break;
            case 3:
                w.WriteLine("        <TextMessageContent message=\"are you home? the light in your window keeps going out\" holdTime=\"6\"/>");
                w.WriteLine("        <IncomingCallContent/>");
                break;
            case 4:
                w.WriteLine("        <Video360Content videoClip=\"room-full\"/>");
                w.WriteLine("        <BackgroundAudioContent audioClip=\"room-hum\"/>");
                break;
            default:
                w.WriteLine("        <PentagramContent startAudioClip=\"chant-start\" loopAudioClip=\"chant-loop\" startVideoClip=\"ignite\" loopVideoClip=\"burn\"/>");
                w.WriteLine("        <AmberAlertContent holdTime=\"5\"><AmberAlertTitle>ALERT</AmberAlertTitle><AmberAlertLine1>{Name}, {Age}</AmberAlertLine1></AmberAlertContent>");
                break;
        }
        w.WriteLine("      </StoryElement>");
    }
}
