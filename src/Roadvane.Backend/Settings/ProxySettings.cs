using System.ComponentModel.DataAnnotations;
using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Roadvane.Backend.Settings;

/// <summary>
/// "Proxy" section: the reverse proxies whose X-Forwarded-For and X-Forwarded-Proto are believed. Only a
/// request that comes from one of them gets the forwarded address as its caller, so the limits per address
/// count the players behind the proxy; anyone else's forwarded headers are ignored. Empty: none is believed.
/// </summary>
public sealed class ProxySettings : IValidatableObject
{
    /// <summary>Addresses of the proxies, separated by ';' ("10.0.0.5;10.0.0.6").</summary>
    public string KnownProxies { get; set; } = "";

    /// <summary>Networks the proxies are in, separated by ';' ("10.0.0.0/8;fd00::/8").</summary>
    public string KnownNetworks { get; set; } = "";

    /// <summary>How many proxies in a row forward a request (the entries of X-Forwarded-For taken from the right).</summary>
    [Range(1, 10, ErrorMessage = SettingRules.Range)]
    public int ForwardLimit { get; set; } = 1;

    public bool Enabled => Entries(KnownProxies).Any() || Entries(KnownNetworks).Any();

    public void Apply(ForwardedHeadersOptions o)
    {
        o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
        o.ForwardLimit = ForwardLimit;
        // The framework's defaults believe loopback; here only what is named is believed.
        o.KnownProxies.Clear();
        o.KnownIPNetworks.Clear();
        foreach (var proxy in Entries(KnownProxies)) o.KnownProxies.Add(IPAddress.Parse(proxy));
        foreach (var network in Entries(KnownNetworks)) o.KnownIPNetworks.Add(System.Net.IPNetwork.Parse(network));
    }

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        foreach (var proxy in Entries(KnownProxies).Where(p => !IsAddress(p)))
            yield return new ValidationResult($"holds \"{proxy}\", which is not an IP address.", [nameof(KnownProxies)]);
        foreach (var network in Entries(KnownNetworks).Where(n => !System.Net.IPNetwork.TryParse(n, out _)))
            yield return new ValidationResult($"holds \"{network}\", which is not a network such as 10.0.0.0/8.", [nameof(KnownNetworks)]);
    }

    /// <summary>An address written out in full: IPAddress alone also reads "10.5" as 10.0.0.5.</summary>
    static bool IsAddress(string text) =>
        IPAddress.TryParse(text, out var address) && (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork || text.Count(c => c == '.') == 3);

    static IEnumerable<string> Entries(string list) => list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
