using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;

namespace Divuvo.Meta.Ads;

/// <summary>What the ads flow needs of the host itself: the object the video providers sit on. The host's status, the
/// switches, the consent and the world rent it reads are their own objects.</summary>
internal interface IDivuvoAdsFlowHost
{
    /// <summary>The object the rewarded-video providers are components of.</summary>
    GameObject ProviderObject { get; }
}
