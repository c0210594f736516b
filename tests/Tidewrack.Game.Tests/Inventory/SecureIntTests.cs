/*
 * Checks that SecureInt limits a stored count to 0 through 15000, and that no private field holds
 * the plain number.
 */
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

public sealed class SecureIntTests
{
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(15000, 15000)]
    [InlineData(20000, 15000)]
    [InlineData(int.MinValue, 0)]
    public void A_stored_count_is_clamped_to_zero_to_fifteen_thousand(int stored, int read) =>
        Assert.Equal(read, new SecureInt(stored).Value);

    [Fact]
    public void The_plain_value_is_never_what_sits_in_memory()
    {
        var count = new SecureInt(1234);
        // Reflection boxes each private field's value, and the cast accepts only int, so a field
        // of another type would make this test throw.
        var fields = typeof(SecureInt).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
            .Select(f => (int)f.GetValue(count)!);
        Assert.DoesNotContain(1234, fields);
        Assert.Equal(1234, (int)count);
    }
}
