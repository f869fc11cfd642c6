/*
 * Checks the identifier that DeviceIdentity keeps in a file: 32 lower-case hex digits, created on
 * the first load and read back on later ones. Each test works in its own temporary folder, so the
 * tests share no identifier.
 */
using Starwake.Leaderboard.Client;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Client;

public sealed class DeviceIdentityTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_identifier_is_made_once_and_kept_private()
    {
        var first = DeviceIdentity.LoadOrCreate(folder.Path);
        var second = DeviceIdentity.LoadOrCreate(folder.Path);

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, second);
        var path = Path.Combine(folder.Path, DeviceIdentity.FileName);
        Assert.Equal(first, File.ReadAllText(path));
        // Unix file modes don't exist on Windows; elsewhere only the owner may read and write.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void Two_folders_get_different_identifiers()
    {
        using var other = new TempFolder();

        Assert.NotEqual(DeviceIdentity.LoadOrCreate(folder.Path), DeviceIdentity.LoadOrCreate(other.Path));
    }

    /// <summary>
    /// The cases are an empty file, 32 characters that are not hex, and hex of only 16 digits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not hex at all, not hex at all!!")]
    [InlineData("0123456789abcdef")]
    public void A_damaged_file_is_replaced(string content)
    {
        var path = Path.Combine(folder.Path, DeviceIdentity.FileName);
        File.WriteAllText(path, content);

        var id = DeviceIdentity.LoadOrCreate(folder.Path);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(path));
        // A second load must return the replacement, not make yet another one.
        Assert.Equal(id, DeviceIdentity.LoadOrCreate(folder.Path));
    }
}
