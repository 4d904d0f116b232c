namespace Divuvo.Native;

/// <summary>A drained native record (outcome event or tool-command result) that failed validation.</summary>
public sealed class InvalidNativePayloadException : InvalidOperationException
{
    public InvalidNativePayloadException(string message)
        : base(message)
    {
    }
}
