/*
 * Grades a ship bundle in three explicit values; `default` is SourceOnly.
 */
namespace Divuvo.Host;

public enum DivuvoShipBundleStatus
{
    SourceOnly = 0,
    RuntimeBundledUnvalidated = 1,
    RuntimeValidated = 2,
}
