/*
 * Grades a catalogue entry; SourceOnly and RuntimeValidated each bring extra validation rules.
 */
namespace Divuvo.Catalogue;

public enum DivuvoShipBundleStatus
{
    SourceOnly = 0,
    RuntimeBundledUnvalidated = 1,
    RuntimeValidated = 2,
}
