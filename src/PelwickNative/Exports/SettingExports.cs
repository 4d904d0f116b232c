/*
 * Answers the setting calls of the native interface for one session, writing results through the
 * caller's pointers and recording refusals with state.Fail. A change request is checked for form
 * and a known id here, then judged by SessionSettings.Request. Once accepted, it is passed on to
 * the environment if it concerns wind or swell, and then to the link if there is one.
 */
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>The physical settings of a session: count, descriptor by index and change requests.</summary>
internal static unsafe class SettingExports
{
    /// <summary>
    /// The count is fixed for the session's life, so a caller can read it once and walk the indexes
    /// 0 to count - 1.
    /// </summary>
    public static Result GetSettingCount(ExportSession state, uint* count)
    {
        *count = (uint)state.Settings.Count;
        return Result.Ok;
    }

    public static Result GetSettingDescriptor(ExportSession state, uint index, SettingDescriptor* descriptor)
    {
        // The index starts at 0 while setting ids start at 1, so index 0 gives the setting with id
        // 1.
        if (index >= (uint)state.Settings.Count)
        {
            return state.Fail(Result.InvalidArgument,
                nameof(NativeExports.qzx_get_setting_descriptor) + ": index " + index + " is outside 0 to " + (state.Settings.Count - 1));
        }

        *descriptor = state.Settings.Get((int)index);
        return Result.Ok;
    }

    /// <summary>Every typed answer, refusals included, comes with the setting's complete current descriptor.</summary>
    public static Result RequestSetting(ExportSession state, SettingRequest* request, SettingDescriptor* descriptor)
    {
        // This refusal returns before the descriptor is written.
        if (request->Reserved0 != 0 || request->Reserved1 != 0)
        {
            return state.Fail(Result.InvalidArgument, nameof(NativeExports.qzx_request_setting) + ": reserved fields are not 0");
        }

        // Request indexes its array by id without a check, so an unknown id must stop here. The
        // answer is then a zeroed descriptor with only its size set.
        if (!state.Settings.TryGet(request->SettingId, out _))
        {
            *descriptor = default;
            descriptor->StructSize = 88;
            return state.Fail(Result.SettingNotAvailable,
                nameof(NativeExports.qzx_request_setting) + ": setting id " + request->SettingId + " is not in the catalogue");
        }

        Result result = state.Settings.Request(*request, state.CompletedTick, out string refusal);
        // The pattern covers both ids, so success is required for either. Both values are sent
        // together, the unchanged one from its current descriptor.
        if (result == Result.Ok && request->SettingId is (uint)SettingId.SteadyWind or (uint)SettingId.GroundswellHeight)
        {
            state.Settings.TryGet((uint)SettingId.SteadyWind, out SettingDescriptor wind);
            state.Settings.TryGet((uint)SettingId.GroundswellHeight, out SettingDescriptor swell);
            state.Environment.FollowSettings((float)wind.EffectiveValue, (float)swell.EffectiveValue, state.CompletedTick);
        }

        if (result == Result.Ok)
        {
            state.Link?.PushPhysics();
        }

        // Read after the request, so an accepted change shows its new value and revision, and a
        // refused one shows the revision to quote in the next attempt.
        state.Settings.TryGet(request->SettingId, out SettingDescriptor current);
        *descriptor = current;
        return result == Result.Ok
            ? Result.Ok
            : state.Fail(result, nameof(NativeExports.qzx_request_setting) + ": setting " + (SettingId)request->SettingId + ": " + refusal);
    }
}
