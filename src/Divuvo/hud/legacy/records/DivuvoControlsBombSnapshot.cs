using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;

namespace Divuvo.Hud.Legacy;

/// <summary>Bombs placed and not gone off, by kind.</summary>
public readonly record struct DivuvoControlsBombSnapshot(uint TimerCount, uint ImpactCount, uint RcCount, uint FireExtinguishingCount, uint AntiMatterCount);
