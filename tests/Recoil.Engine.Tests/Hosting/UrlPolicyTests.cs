/*
 * Checks that UrlPolicy accepts absolute http and https addresses and refuses other schemes, a
 * bare host name, an option-like string, an empty string and null.
 */
using Recoil.Engine.Hosting;

namespace Recoil.Engine.Tests.Hosting;

public sealed class UrlPolicyTests
{
    [Theory]
    [InlineData("https://example.com/page?a=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_addresses_may_be_opened(string? url, bool allowed)
        => Assert.Equal(allowed, UrlPolicy.IsWebAddress(url));
}
