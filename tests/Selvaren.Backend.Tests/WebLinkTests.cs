using Selvaren.Backend.Http;

namespace Selvaren.Backend.Tests;

/// <summary>An avatar link may name any public host, and no host inside the machine or its networks, however written.</summary>
public sealed class WebLinkTests
{
    [Theory]
    // loopback, unspecified, and the other ways of writing 127.0.0.1
    [InlineData("http://127.0.0.1/a.png"), InlineData("http://127.8.9.10/a.png"), InlineData("http://0.0.0.0/a.png"),
     InlineData("http://2130706433/a.png"), InlineData("http://0x7f.1/a.png"), InlineData("http://localhost./a.png"),
     InlineData("http://app.localhost/a.png"), InlineData("http://[::1]/a.png"), InlineData("http://[::]/a.png")]
    // private (10/8, 172.16/12, 192.168/16), shared (100.64/10), link-local (169.254/16)
    [InlineData("http://10.255.0.1/a.png"), InlineData("http://172.16.0.1/a.png"), InlineData("http://172.31.255.254/a.png"),
     InlineData("http://192.168.1.1/a.png"), InlineData("http://100.64.0.1/a.png"), InlineData("http://100.127.255.254/a.png"),
     InlineData("http://169.254.169.254/latest/meta-data/")]
    // IPv6 link-local, site-local, unique-local (fc00::/7), multicast, and IPv4 inside IPv6
    [InlineData("http://[fe80::1]/a.png"), InlineData("http://[febf::1]/a.png"), InlineData("http://[fec0::1]/a.png"),
     InlineData("http://[fc00::1]/a.png"), InlineData("http://[fdff:ffff::1]/a.png"), InlineData("http://[ff02::1]/a.png"),
     InlineData("http://[::ffff:127.0.0.1]/a.png"), InlineData("http://[::ffff:10.0.0.1]/a.png"),
     InlineData("http://[::ffff:169.254.169.254]/a.png"), InlineData("http://[::127.0.0.1]/a.png"),
     InlineData("http://[64:ff9b::10.0.0.1]/a.png")]
    // IPv4 multicast and broadcast
    [InlineData("http://224.0.0.1/a.png"), InlineData("http://255.255.255.255/a.png")]
    public void An_internal_host_is_refused(string link) => Assert.True(WebLink.IsInternal(new Uri(link)), link);

    [Theory]
    // next to each range, just outside it
    [InlineData("https://avatars.example.org/me.png"), InlineData("http://172.15.255.255/a.png"), InlineData("http://172.32.0.1/a.png"),
     InlineData("http://100.63.255.255/a.png"), InlineData("http://100.128.0.1/a.png"), InlineData("http://169.253.1.1/a.png"),
     InlineData("http://11.0.0.1/a.png"), InlineData("http://192.169.0.1/a.png"), InlineData("http://[2001:db8::1]/a.png"),
     InlineData("http://[fe7f::1]/a.png"), InlineData("http://[::ffff:8.8.8.8]/a.png"), InlineData("http://[2606:4700::1111]/a.png")]
    public void A_public_host_is_kept(string link) => Assert.False(WebLink.IsInternal(new Uri(link)), link);
}
