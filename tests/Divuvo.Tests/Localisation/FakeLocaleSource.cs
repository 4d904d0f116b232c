/*
 * Stands in for a device's locale source in tests: the answers are settable properties, so a test
 * can change them between calls, and the phone lookup can be made to throw.
 */
using Divuvo.Localisation;

namespace Divuvo.Tests.Localisation;

/// <summary>A locale source that reports what the test says and counts how often it was asked.</summary>
internal sealed class FakeLocaleSource : ILocaleSource
{
    public FakeLocaleSource(string? phone, Divuvo.Localisation.SystemLanguage system = Divuvo.Localisation.SystemLanguage.Unknown, bool phoneFails = false)
    {
        Phone = phone;
        System = system;
        PhoneFails = phoneFails;
    }

    public string? Phone { get; set; }

    public Divuvo.Localisation.SystemLanguage System { get; set; }

    public bool PhoneFails { get; set; }

    public int PhoneAsked { get; private set; }

    public string? PhoneLanguage()
    {
        // Counted before the failure check, so a call that throws still adds one to PhoneAsked.
        PhoneAsked++;
        if (PhoneFails)
        {
            throw new InvalidOperationException("bridge unavailable");
        }

        return Phone;
    }

    public int SystemLanguage() => (int)System;
}
