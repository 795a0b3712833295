/*
 * Checks which strings Resources.IsResourceName accepts as resource names: relative paths with
 * forward slashes and no empty, "." or ".." part. A space inside a part is fine, as in
 * "ChangeUI/State/United States", but a trailing slash, backslash, drive prefix or NUL character
 * is refused.
 */
namespace Reef.Tests;

public class ResourceNameTests
{
    [Theory]
    [InlineData("ChangeUI/State/China", true)]
    [InlineData("ChangeUI/State/United States", true)]
    [InlineData("Jsons/user", true)]
    [InlineData("ChangeUI/State/../../Jsons/user", false)]
    [InlineData("../outside", false)]
    [InlineData("ChangeUI/State/..", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("ChangeUI/State/", false)]
    [InlineData("ChangeUI//State", false)]
    [InlineData("ChangeUI/./State", false)]
    [InlineData("ChangeUI\\..\\..\\x", false)]
    [InlineData("C:x", false)]
    [InlineData("a\0b", false)]
    [InlineData("", false)]
    public void Only_plain_names_under_the_resource_folder_are_resource_names(string path, bool taken) =>
        Assert.Equal(taken, Resources.IsResourceName(path));
}
