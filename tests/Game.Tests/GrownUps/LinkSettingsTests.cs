/*
 * Checks how the store and privacy addresses are loaded from the content folder. Tests write a
 * small file into a temporary folder and load it, expecting either the settings or a
 * ContentException that names the file and the key at fault. The last test loads the shipped file
 * as well.
 */
using LittleBaker.Game.GrownUps;
using LittleBaker.Platform.Content;

namespace LittleBaker.Game.Tests.GrownUps;

public sealed class LinkSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one begins with an empty folder,
    /// deleted again in Dispose.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("lb-links-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// Blank and absent addresses both become null. The second case also shows that a comment, a
    /// trailing comma and spaces around an address are accepted.
    /// </summary>
    [Theory]
    [InlineData("{ \"storePage\": \"\", \"privacyPage\": \"\" }", null, null)]
    [InlineData("// ours\n{ \"storePage\": \" https://s.example.net/a?id=1 \", \"privacyPage\": \"https://p.example.net/\", }", "https://s.example.net/a?id=1", "https://p.example.net/")]
    [InlineData("{ }", null, null)]
    public void Addresses_are_read_and_empty_means_none(string json, string? store, string? privacy)
    {
        File.WriteAllText(Path.Combine(dir.FullName, LinkSettings.FileName), json);
        Assert.Equal(new LinkSettings(store, privacy), LinkSettings.Load(dir.FullName));
    }

    /// <summary>
    /// Unknown keys are refused like bad addresses. When the text cannot be parsed there is no key
    /// to name, so the path is the root, $.
    /// </summary>
    [Theory]
    [InlineData("{ \"storePage\": \"http://s.example.net/\" }", "$.storePage")]           // not secure
    [InlineData("{ \"privacyPage\": \"javascript:alert(1)\" }", "$.privacyPage")]
    [InlineData("{ \"privacyPage\": \"https://p.example.net/a b\" }", "$.privacyPage")]
    [InlineData("{ \"privacyPage\": 3 }", "$.privacyPage")]
    [InlineData("{ \"storePage\": \"\", \"homePage\": \"\" }", "$.homePage")]
    [InlineData("{ \"storePage\": ", "$")]
    public void A_bad_address_or_key_stops_the_start_with_the_place_named(string json, string path)
    {
        File.WriteAllText(Path.Combine(dir.FullName, LinkSettings.FileName), json);
        var ex = Assert.Throws<ContentException>(() => LinkSettings.Load(dir.FullName));
        var error = Assert.Single(ex.Errors);
        Assert.Equal(LinkSettings.FileName, error.File);
        Assert.Equal(path, error.Path);
    }

    [Fact]
    public void The_shipped_file_holds_no_placeholder_and_no_file_means_none()
    {
        var shipped = LinkSettings.Load(Frame.TestKit.ContentRoot());
        foreach (var url in new[] { shipped.StorePage, shipped.PrivacyPage })
        {
            if (url == null) continue;
            // Only the host is matched, so the same words in a path or query do not count.
            var host = new Uri(url).Host;
            // Names set aside for examples never lead to a real page.
            Assert.DoesNotMatch(@"(^|\.)(example\.(com|net|org)|localhost)$|\.(example|invalid|test|localhost)$", host);
        }
        // Nothing was written to the folder in this test, so this is the case of a missing file.
        Assert.Equal(LinkSettings.None, LinkSettings.Load(dir.FullName));
    }
}
