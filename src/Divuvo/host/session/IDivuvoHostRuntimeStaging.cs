using Divuvo.Tools.WorldTool;


namespace Divuvo.Host;

/// <summary>A session that stages the HUD's world events as runtime commands while an owned runtime holds the
/// world, instead of sending them to the library at once.</summary>
public interface IDivuvoHostRuntimeStaging
{
    /// <summary>Where world events go while the runtime owns the world; set by the host when the runtime starts.</summary>
    IDivuvoRuntimeStager? RuntimeStager { get; set; }
}
