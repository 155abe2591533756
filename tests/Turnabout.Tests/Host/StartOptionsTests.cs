/*
 * Checks how Options.Parse turns command line arguments into the build and consent settings, and
 * how it refuses bad ones with an OptionsError whose exact message is compared.
 */
using Turnabout.Desktop.Host;

namespace Turnabout.Tests.Host;

public class StartOptionsTests
{
    private static Options Parse(string line) => Options.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    [Fact]
    public void The_build_and_consent_options_are_read()
    {
        var o = Parse("--amazon 1 --amazon-ad-key k --package-id com.x --build-settings b.json --consent form-fails");
        Assert.Equal((true, "k", "com.x", "b.json", "form-fails"), (o.Amazon, o.AmazonAdKey, o.PackageId, o.BuildSettings, o.ConsentMode));
        Assert.False(Parse("--amazon=0").Amazon);
        // Amazon has three states: without the option it is null, which stays distinct from the
        // false given by "--amazon=0".
        var d = Parse("");
        Assert.Equal(((bool?)null, "normal"), (d.Amazon, d.ConsentMode));
    }

    [Theory]
    [InlineData("--amazon yes", "--amazon takes 0 or 1, not 'yes'")]
    [InlineData("--consent never", "--consent takes normal, request-fails or form-fails, not 'never'")]
    [InlineData("--consent", "--consent needs a value")]
    [InlineData("--package-id= ", "--package-id needs a non-empty value")]
    public void A_wrong_value_is_refused_with_its_reason(string line, string message)
    {
        // Splits without dropping empty entries, unlike the helper above, so "--package-id= "
        // becomes "--package-id=" followed by an empty argument.
        var e = Assert.Throws<OptionsError>(() => Options.Parse(line.Split(' ')));
        Assert.Equal(message, e.Message);
    }
}
