using System.Diagnostics;
using LittleBaker.Desktop.Links;

namespace LittleBaker.Desktop.Tests.Links;

public class SystemLinkOpenerTests
{
    private static (SystemLinkOpener Opener, List<ProcessStartInfo> Started, List<string> Reports) Recording(bool starts = true)
    {
        var started = new List<ProcessStartInfo>();
        var reports = new List<string>();
        return (new SystemLinkOpener(psi => { started.Add(psi); return starts; }, reports.Add), started, reports);
    }

    [Theory]
    [InlineData("https://store.example.net/apps/details?id=game.id")]
    [InlineData("https://maker.example.net/privacy")]
    [InlineData("http://example.org/")]
    [InlineData("HTTPS://Example.org/path?q=a b&x='1'")]
    public void Web_addresses_open_as_one_argument_of_the_opener(string url)
    {
        var (opener, started, reports) = Recording();
        opener.Open(url);

        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
        Assert.Equal([url], psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
        Assert.Empty(reports);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("market://details?id=com.littlebaker.game")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("https://")]
    [InlineData("https://example.org/\nrm -rf ~")]
    [InlineData("")]
    public void Anything_but_http_and_https_is_refused_and_reported(string url)
    {
        var (opener, started, reports) = Recording();
        opener.Open(url);

        Assert.Empty(started);
        Assert.Contains("refused", Assert.Single(reports));
        Assert.False(SystemLinkOpener.IsAllowed(url));
    }

    [Fact]
    public void An_opener_that_cannot_start_is_reported_not_thrown()
    {
        var reports = new List<string>();
        var opener = new SystemLinkOpener(_ => throw new System.ComponentModel.Win32Exception("no xdg-open"), reports.Add);
        opener.Open("https://store.example.net/apps/details?id=game.id");
        Assert.Contains("not opened", Assert.Single(reports));
    }
}
