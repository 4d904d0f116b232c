namespace Divuvo.Platform.Tolvane;

/// <summary>The modules the publisher SDK starts, in the order a desktop's SDK reports them: its privacy-policy
/// service first, then its analytics back ends. A phone's SDK also has the tracking-authorisation module.</summary>
public enum DivuvoTolvaneModule
{
    PrivacyPolicy,
    Att,
    Analytics,
}
