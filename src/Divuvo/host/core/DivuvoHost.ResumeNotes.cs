using Divuvo.Engine.Logging;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>The name of the warm-up step that makes a kit's texture.</summary>
    public const string ToolKitTextureStep = "texture";

    // Made by the sky-bomb, sea-mine and black-hole warm-up; their effects need two frames to settle after a resume.
    internal bool _skyBombVfxMade;
    internal bool _seaMineVfxMade;
    internal bool _blackHoleVfxMade;

    /// <summary>The window came back (focus or restore): what each feature must redo after being away.</summary>
    private void NoteApplicationResumed()
    {
        ToolWarmupNoteResumed();
        AdConfigOnReturnToGame();
        _features.Helicopter.NoteResumed();
        DarazodozNoteResumed();
        KrakenNoteResumed();
    }

    /// <summary>While tool kits warm up, textures made before going away are not trusted: each kit drops its texture,
    /// goes back to its texture step when that already ran, and is queued for the warm-up again.</summary>
    internal void ToolWarmupNoteResumed()
    {
        if (_features.ToolWarmupMarks.Mode != 1)
        {
            return;
        }

        try
        {
            foreach (Divuvo.Tools.Host.DivuvoToolKit kit in _toolKits.Values)
            {
                if (kit.Texture is null)
                {
                    continue;
                }

                kit.Texture.Dispose();
                kit.Texture = null;
                int textureStep = Array.IndexOf(kit.Steps, ToolKitTextureStep);
                if (textureStep >= 0 && textureStep < kit.Next)
                {
                    kit.Next = textureStep;
                }

                // A kit that had finished has left the warm-up: without being queued again its texture would
                // never be made again.
                StartToolKitJobs(kit);
            }
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_TOOL_WARMUP_FAULT step=resume " + exception.GetType().Name + ": " + exception.Message);
        }

        if (_skyBombVfxMade || _seaMineVfxMade || _blackHoleVfxMade)
        {
            _toolResumeFrames = 2;
        }
    }
}
