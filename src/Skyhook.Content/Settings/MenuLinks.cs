namespace Skyhook.Content.Settings;

/// <summary>
/// The web pages the main menu's link buttons open: settings of the deployment. Only absolute
/// http and https addresses open (in the browser, handed over as one argument, no shell); an
/// empty one opens nothing and the log says so. The rate page has no address yet.
/// </summary>
public sealed record MenuLinks(string MoreApps, string PrivacyPolicy, string RateUs)
{
    public static MenuLinks Deployment { get; } = new(MoreApps: "", PrivacyPolicy: "", RateUs: "");
}
