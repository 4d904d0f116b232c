namespace Divuvo.Prompts.RateUs;

/// <summary>The rate-us window's pages: the question, the thanks after a low rating, and the support address.</summary>
public enum DivuvoRateUsPage
{
    Question = 0,
    Thanks = 1,
    Address = 2,
}
