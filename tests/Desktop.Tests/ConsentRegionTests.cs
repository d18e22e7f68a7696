/*
 * Compares ConsentRegion.LooksInside with the expected answer for seven zone names;
 * Atlantic/Canary must count as inside without a Europe prefix, while UTC must not.
 */
using Desktop.Host;
using Xunit;

namespace Desktop.Tests;

public class ConsentRegionTests
{
    [Theory]
    [InlineData("Europe/Berlin", true)]
    [InlineData("Europe/Dublin", true)]
    [InlineData("Atlantic/Canary", true)]
    [InlineData("America/New_York", false)]
    [InlineData("Asia/Tokyo", false)]
    [InlineData("UTC", false)]
    [InlineData("Etc/UTC", false)]
    public void A_european_time_zone_counts_as_inside_the_consent_area(string zone, bool inside) =>
        Assert.Equal(inside, ConsentRegion.LooksInside(zone));
}
