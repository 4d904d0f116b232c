using System.Runtime.InteropServices;

namespace Divuvo.Native;

/// <summary>Records and enumerations of the snapshot envelope, ship instances, structural streams and world streams.</summary>
public static partial class NativeApi
{
    /// <summary>State of a ship instance.</summary>
    public enum ShipInstanceStatus : uint
    {
        Active = 1,
        Removed = 2,
    }

    /// <summary>State of the NPC (<c>NpcStatus</c> of <c>SnapshotInfo</c>).</summary>
    public enum NpcStatus : uint
    {
        Empty = 0,
        Constrained = 1,
        Free = 2,
        Departing = 3,
    }

    /// <summary>Kind of ocean particle.</summary>
    public enum OceanFxType : uint
    {
        Foam = 1,
        Splash = 2,
    }

    /// <summary>264 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct SnapshotInfo
    {
        /// <summary>264</summary>
        public uint StructSize;
        /// <summary>points of the primary ship</summary>
        public uint PositionCount;
        /// <summary>triangle indices of the primary ship (three per triangle)</summary>
        public uint TriangleIndexCount;
        /// <summary>ocean surface samples</summary>
        public uint OceanSampleCount;
        /// <summary><c>StateStamp</c> of the snapshot</summary>
        public StateStamp Stamp;
        /// <summary>left end of the ocean samples</summary>
        public float OceanMinX;
        /// <summary>right end of the ocean samples</summary>
        public float OceanMaxX;
        /// <summary>damaged points</summary>
        public uint DamagedPointCount;
        /// <summary>active springs</summary>
        public uint ActiveSpringCount;
        /// <summary>active triangles</summary>
        public uint ActiveTriangleCount;
        /// <summary>foam and splash particles</summary>
        public uint OceanFxCount;
        /// <summary>digest of the ship topology</summary>
        public ulong TopologyHash;
        /// <summary>sea-floor slices</summary>
        public uint OceanFloorSliceCount;
        /// <summary>fish</summary>
        public uint FishCount;
        /// <summary>revision of the sea floor</summary>
        public ulong OceanFloorRevision;
        /// <summary>request id of the visible-world command in effect</summary>
        public ulong VisibleWorldRequestId;
        /// <summary>revision of the visible world</summary>
        public ulong VisibleWorldRevision;
        /// <summary>centre of the visible-world rectangle in effect</summary>
        public float VisibleWorldCenterX;
        public float VisibleWorldCenterY;
        /// <summary>its width</summary>
        public float VisibleWorldWidth;
        /// <summary>its height</summary>
        public float VisibleWorldHeight;
        /// <summary>sea plants</summary>
        public uint UnderwaterPlantCount;
        /// <summary>air bubbles</summary>
        public uint AirBubbleCount;
        /// <summary>revision of the sea-plant layout; not 0</summary>
        public ulong UnderwaterPlantStaticRevision;
        /// <summary>clouds</summary>
        public uint CloudCount;
        /// <summary>sparkles</summary>
        public uint SparkleCount;
        /// <summary>NPC body quads</summary>
        public uint NpcBodyQuadCount;
        /// <summary>NPC flames</summary>
        public uint NpcFlameCount;
        /// <summary>an <c>NpcStatus</c> value</summary>
        public uint NpcStatus;
        /// <summary>the NPC the status describes</summary>
        public uint NpcId;
        /// <summary>last NPC command request id received</summary>
        public ulong NpcLastSubmittedRequestId;
        /// <summary>last NPC command request id applied; never above the submitted id</summary>
        public ulong NpcLastAppliedRequestId;
        /// <summary>lightning bolts</summary>
        public uint LightningCount;
        /// <summary>boolean</summary>
        public uint StormActive;
        /// <summary>digest of the sea floor</summary>
        public ulong OceanFloorHash;
        /// <summary>detailed ocean slices</summary>
        public uint OceanDetailedSliceCount;
        /// <summary>reserved; 0</summary>
        public uint OceanDetailedReserved;
        /// <summary>digest of the detailed ocean slices</summary>
        public ulong OceanDetailedHash;
        /// <summary>cloud-shadow samples</summary>
        public uint CloudShadowSampleCount;
        /// <summary>reserved; 0</summary>
        public uint CloudShadowReserved;
        /// <summary>digest of the cloud-shadow samples; not 0</summary>
        public ulong CloudShadowHash;
        /// <summary>stars</summary>
        public uint StarCount;
        /// <summary>reserved; 0</summary>
        public uint StarReserved;
        /// <summary>digest of the stars; not 0</summary>
        public ulong StarHash;
        /// <summary>ship instances, 1 or 2</summary>
        public uint ShipCount;
        /// <summary>id of the primary ship; 0</summary>
        public uint PrimaryShipId;
        /// <summary>revision of the ship registry; not 0 and never decreasing within a session</summary>
        public ulong ShipRegistryRevision;
    }

    /// <summary>112 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct ShipInstanceInfo
    {
        /// <summary>112</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary>ship id</summary>
        public uint ShipId;
        /// <summary>a <c>ShipInstanceStatus</c> value</summary>
        public ShipInstanceStatus Status;
        /// <summary><c>StateStamp</c> of the snapshot</summary>
        public StateStamp Stamp;
        /// <summary>revision of the instance</summary>
        public ulong StateRevision;
        /// <summary>tick of its last change</summary>
        public ulong AppliedTick;
        /// <summary>digest of the ship definition it was built from</summary>
        public ulong DefinitionHash;
        /// <summary>digest of its topology</summary>
        public ulong TopologyHash;
        /// <summary>its points</summary>
        public uint PositionCount;
        /// <summary>its triangle indices</summary>
        public uint TriangleIndexCount;
        /// <summary>its electrical controls</summary>
        public uint ElectricalControlCount;
        /// <summary>its NPCs</summary>
        public uint NpcCount;
        /// <summary>bounding box of its points</summary>
        public float BoundsMinX;
        public float BoundsMinY;
        public float BoundsMaxX;
        public float BoundsMaxY;
    }

    /// <summary>68 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct ShipRenderVertex
    {
        /// <summary>position</summary>
        public float X;
        public float Y;
        /// <summary>texture coordinate</summary>
        public float U;
        public float V;
        /// <summary>colour, red</summary>
        public float ColorR;
        /// <summary>green</summary>
        public float ColorG;
        /// <summary>blue</summary>
        public float ColorB;
        /// <summary>alpha</summary>
        public float ColorA;
        /// <summary>light falling on the point</summary>
        public float Light;
        /// <summary>water held by the point</summary>
        public float Water;
        /// <summary>temperature of the point</summary>
        public float Temperature;
        /// <summary>rot</summary>
        public float Rot;
        /// <summary>corrosion</summary>
        public float Rust;
        /// <summary>algae growth</summary>
        public float AlgaeGrowth;
        /// <summary>plane id of the structure the element belongs to, as a float</summary>
        public float PlaneId;
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
        /// <summary>index of the structure point</summary>
        public uint PointIndex;
    }

    /// <summary>8 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct StructuralPointElement
    {
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
        /// <summary>the point</summary>
        public uint PointIndex;
    }

    /// <summary>12 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct StructuralLineElement
    {
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
        /// <summary>first point</summary>
        public uint PointIndexA;
        /// <summary>second point</summary>
        public uint PointIndexB;
    }

    /// <summary>104 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct StructuralStreamInfo
    {
        /// <summary>104</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary><c>StateStamp</c> of the snapshot</summary>
        public StateStamp Stamp;
        /// <summary>orphan points</summary>
        public uint OrphanPointCount;
        /// <summary>all points</summary>
        public uint AllPointCount;
        /// <summary>ropes</summary>
        public uint RopeCount;
        /// <summary>springs</summary>
        public uint SpringCount;
        /// <summary>digest of the orphan points</summary>
        public ulong OrphanPointHash;
        /// <summary>digest of the ropes</summary>
        public ulong RopeHash;
        /// <summary>digest of the springs</summary>
        public ulong SpringHash;
        /// <summary>ships covered</summary>
        public uint ShipCount;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary>ship registry revision; not 0</summary>
        public ulong ShipRegistryRevision;
        /// <summary>revision of the structural streams; not 0</summary>
        public ulong StreamRevision;
    }

    /// <summary>20 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct OceanDetailedSlice
    {
        /// <summary>horizontal position of the slice</summary>
        public float X;
        /// <summary>height of the back wave line</summary>
        public float BackLine;
        /// <summary>height of the middle line</summary>
        public float MidLine;
        /// <summary>height of the front line</summary>
        public float FrontLine;
        /// <summary>bend of the front</summary>
        public float FrontBend;
    }

    /// <summary>24 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct OceanFloorSlice
    {
        /// <summary>left x</summary>
        public float X1;
        /// <summary>silt height at the left</summary>
        public float SiltY1;
        /// <summary>bedrock height at the left</summary>
        public float BedrockY1;
        /// <summary>right x</summary>
        public float X2;
        /// <summary>silt height at the right</summary>
        public float SiltY2;
        /// <summary>bedrock height at the right</summary>
        public float BedrockY2;
    }

    /// <summary>48 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct OceanFxParticle
    {
        /// <summary>an <c>OceanFxType</c> value</summary>
        public uint Type;
        /// <summary>plane id of the structure the element belongs to, as a float</summary>
        public float PlaneId;
        /// <summary>random variation value of the element</summary>
        public float VariantSeed;
        /// <summary>centre</summary>
        public float CenterX;
        public float CenterY;
        /// <summary>up axis of the particle</summary>
        public float UpAxisX;
        public float UpAxisY;
        /// <summary>scale along its axes</summary>
        public float ScaleX;
        public float ScaleY;
        /// <summary>rotation in radians</summary>
        public float TurnRad;
        /// <summary>opacity</summary>
        public float Alpha;
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
    }

    /// <summary>64 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct FishRenderSpec
    {
        /// <summary>texture group of the fish</summary>
        public uint TextureGroup;
        /// <summary>frame within the group</summary>
        public uint TextureFrameIndex;
        /// <summary>centre</summary>
        public float CenterX;
        public float CenterY;
        /// <summary>width</summary>
        public float FishWidth;
        /// <summary>height</summary>
        public float FishHeight;
        /// <summary>rotation in radians</summary>
        public float TurnRad;
        /// <summary>facing (sign) and scale</summary>
        public float FacingScale;
        /// <summary>tail pivot along the body</summary>
        public float TailPivotX;
        /// <summary>tail sway</summary>
        public float TailSway;
        /// <summary>tail stroke</summary>
        public float TailStroke;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary>id of the fish</summary>
        public uint FishId;
        /// <summary>generation of the fish id</summary>
        public uint ContinuityGeneration;
        /// <summary>phase of the tail motion</summary>
        public float TailPhase;
        /// <summary>rate of the tail phase</summary>
        public float TailPhaseRate;
    }

    /// <summary>32 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct UnderwaterPlantRenderSpec
    {
        /// <summary>plant species</summary>
        public uint SpeciesIndex;
        /// <summary>boolean</summary>
        public uint IsHorizontallyFlipped;
        /// <summary>horizontal position</summary>
        public float CenterX;
        /// <summary>height of its base</summary>
        public float BottomY;
        /// <summary>scale</summary>
        public float Scale;
        /// <summary>random variation value of the element</summary>
        public float VariantSeed;
        /// <summary>ocean surface height above it</summary>
        public float OceanSurfaceY;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
    }

    /// <summary>32 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct UnderwaterPlantRenderState
    {
        /// <summary>32</summary>
        public uint StructSize;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary>clock of the plant motion</summary>
        public float WorldClock;
        /// <summary>rotation angle</summary>
        public float RotationAngle;
        /// <summary>spatial speed of the current</summary>
        public float CurrentSpaceVelocity;
        /// <summary>temporal speed of the current</summary>
        public float CurrentTimeVelocity;
        /// <summary>wind heading</summary>
        public float WindHeading;
        /// <summary>reserved; 0</summary>
        public float ReservedFloat;
    }

    /// <summary>32 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct CloudRenderSpec
    {
        /// <summary>id of the cloud</summary>
        public uint CloudId;
        /// <summary>frame of the cloud atlas</summary>
        public uint AtlasFrameIndex;
        /// <summary>position</summary>
        public float CloudX;
        public float CloudY;
        /// <summary>distance (depth)</summary>
        public float CloudDistance;
        /// <summary>scale</summary>
        public float Scale;
        /// <summary>darkening</summary>
        public float Darkening;
        /// <summary>growth</summary>
        public float Growth;
    }

    /// <summary>12 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct StarRenderSpec
    {
        /// <summary>position in normalised device coordinates</summary>
        public float NdcX;
        public float NdcY;
        /// <summary>brightness</summary>
        public float Brightness;
    }

    /// <summary>64 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct SkyRenderState
    {
        /// <summary>64</summary>
        public uint StructSize;
        /// <summary>boolean: day-night cycle on</summary>
        public uint CycleEnabled;
        /// <summary>boolean: sky time override on</summary>
        public uint QaOverrideActive;
        /// <summary>phase of the cycle</summary>
        public uint CyclePhase;
        /// <summary>simulation clock in seconds</summary>
        public float DeterministicClockSeconds;
        /// <summary>time of day</summary>
        public float TimeOfDay;
        /// <summary>ambient glow without weather</summary>
        public float BaseAmbientGlow;
        /// <summary>storm factor on the ambient glow</summary>
        public float StormAmbientMultiplier;
        /// <summary>ambient glow in effect</summary>
        public float LiveAmbientGlow;
        /// <summary>tilt of the sun rays</summary>
        public float SunRayTilt;
        /// <summary>star visibility</summary>
        public float StarFade;
        /// <summary>moonlight colour, red</summary>
        public float EffectiveMoonlightR;
        /// <summary>green</summary>
        public float EffectiveMoonlightG;
        /// <summary>blue</summary>
        public float EffectiveMoonlightB;
        /// <summary>length of the cycle in seconds</summary>
        public uint CycleDurationSeconds;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
    }

    /// <summary>48 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct WindRenderState
    {
        /// <summary>48</summary>
        public uint StructSize;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary>wind speed of calm</summary>
        public float CalmSpeed;
        /// <summary>steady speed</summary>
        public float SteadySpeed;
        /// <summary>gale speed</summary>
        public float GaleSpeed;
        /// <summary>near-peak speed</summary>
        public float NearPeakSpeed;
        /// <summary>peak speed</summary>
        public float PeakSpeed;
        /// <summary>current wind vector</summary>
        public float CurrentX;
        public float CurrentY;
        /// <summary>wind strength, normalised</summary>
        public float WindNorm;
        /// <summary>spatial speed of the undertow</summary>
        public float UndertowSpaceSpeed;
        /// <summary>temporal speed of the undertow</summary>
        public float UndertowTimeSpeed;
    }

    /// <summary>136 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct StormRenderState
    {
        /// <summary>136</summary>
        public uint StructSize;
        /// <summary>boolean: a storm is running</summary>
        public uint IsActive;
        /// <summary>boolean: a storm can be started</summary>
        public uint IsReady;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary>last storm command request id received</summary>
        public ulong LastSubmittedRequestId;
        /// <summary>last storm command request id applied</summary>
        public ulong LastAppliedRequestId;
        /// <summary>simulation clock in seconds</summary>
        public float DeterministicClockSeconds;
        /// <summary>progress of the storm</summary>
        public float Progress;
        /// <summary>storm wind speed</summary>
        public float WindSpeed;
        /// <summary>storm clouds wanted</summary>
        public uint RequestedStormCloudCount;
        /// <summary>cloud size</summary>
        public float CloudSize;
        /// <summary>cloud darkening</summary>
        public float CloudDarkening;
        /// <summary>ambient darkening</summary>
        public float AmbientDarkening;
        /// <summary>downpour</summary>
        public float Downpour;
        /// <summary>rain quantity</summary>
        public float RainQuantity;
        /// <summary>change of air temperature</summary>
        public float AirTemperatureDelta;
        /// <summary>lightning bolts in the background</summary>
        public uint BackgroundLightningCount;
        /// <summary>lightning bolts in the foreground</summary>
        public uint ForegroundLightningCount;
        /// <summary>storm starts so far</summary>
        public ulong StormBeginEventCount;
        /// <summary>storm ends so far</summary>
        public ulong StormEndEventCount;
        /// <summary>thunder events so far</summary>
        public ulong ThunderEventCount;
        /// <summary>lightning events so far</summary>
        public ulong LightningEventCount;
        /// <summary>gesture of the last player-made lightning</summary>
        public ulong LastInteractiveGestureId;
        /// <summary>tick it was applied</summary>
        public ulong InteractiveAppliedTick;
        /// <summary>lightning hits so far</summary>
        public ulong LightningHitEventCount;
    }

    /// <summary>32 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct LightningRenderSpec
    {
        /// <summary>kind of lightning</summary>
        public uint Type;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary>position</summary>
        public float PositionX;
        public float PositionY;
        /// <summary>progress of the bolt</summary>
        public float Progress;
        /// <summary>progress of its drawing</summary>
        public float RenderProgress;
        /// <summary>random variation value of the element</summary>
        public float VariantSeed;
        /// <summary>reserved; 0</summary>
        public float ReservedFloat;
    }

    /// <summary>24 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct LiftFieldRenderSpec
    {
        /// <summary>ordinal of the element's source within its stream</summary>
        public uint SourceOrdinal;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary>start point</summary>
        public float StartX;
        public float StartY;
        /// <summary>end point</summary>
        public float EndX;
        public float EndY;
    }

    /// <summary>52 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct TornadoRenderSpec
    {
        /// <summary>ordinal of the element's source within its stream</summary>
        public uint SourceOrdinal;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary>centre of its foot</summary>
        public float BottomCenterX;
        public float BottomCenterY;
        /// <summary>width</summary>
        public float Width;
        /// <summary>height</summary>
        public float Height;
        /// <summary>width at the top, as a fraction</summary>
        public float WidthFractionTop;
        /// <summary>width in the middle, as a fraction</summary>
        public float WidthFractionMiddle;
        /// <summary>width at the bottom, as a fraction</summary>
        public float WidthFractionBottom;
        /// <summary>spin power</summary>
        public float SpinPower;
        /// <summary>heat reach</summary>
        public float HeatReach;
        /// <summary>opacity</summary>
        public float ShowAlpha;
        /// <summary>rotation phase</summary>
        public float RotationPhase;
    }

    /// <summary>96 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct NpcRenderQuad
    {
        /// <summary>the NPC</summary>
        public uint NpcId;
        /// <summary>index of the quad within the NPC</summary>
        public uint QuadOrdinal;
        /// <summary>corner positions</summary>
        public float TopLeftX;
        public float TopLeftY;
        public float BottomLeftX;
        public float BottomLeftY;
        public float TopRightX;
        public float TopRightY;
        public float BottomRightX;
        public float BottomRightY;
        /// <summary>texture rectangle in the NPC atlas</summary>
        public float UvLeft;
        public float UvRight;
        public float UvBottom;
        public float UvTop;
        /// <summary>light at each corner</summary>
        public float LightTopLeft;
        public float LightBottomLeft;
        public float LightTopRight;
        public float LightBottomRight;
        /// <summary>plane id of the structure the element belongs to, as a float</summary>
        public float PlaneId;
        /// <summary>opacity</summary>
        public float Alpha;
        /// <summary>highlight opacity</summary>
        public float HighlightAlpha;
        /// <summary>progress of its removal</summary>
        public float RemovalProgress;
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
        /// <summary>reserved; 0</summary>
        public uint ReservedMultiShip;
    }

    /// <summary>40 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct NpcFlameRenderSpec
    {
        /// <summary>the NPC</summary>
        public uint NpcId;
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
        /// <summary>plane id of the structure the element belongs to, as a float</summary>
        public float PlaneId;
        /// <summary>centre of the flame base</summary>
        public float BaseCenterX;
        public float BaseCenterY;
        /// <summary>plume direction</summary>
        public float PlumeX;
        public float PlumeY;
        /// <summary>tilt by the wind</summary>
        public float WindTilt;
        /// <summary>scale</summary>
        public float Scale;
        /// <summary>random variation value of the element</summary>
        public float VariantSeed;
    }
}
