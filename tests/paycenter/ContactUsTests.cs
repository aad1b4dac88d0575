/*
 * Checks the mailto link for support, first through LTools.ContactUs and the recording link
 * opener, then through LTools.ContactLink alone, which needs no runner or settings.
 */
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.PayCenter;

public class ContactUsTests
{
    [Fact]
    public void Mail_link_holds_device_and_user_with_line_breaks_encoded()
    {
        using var run = new HeadlessRunner();
        LConst.Use(PayCenterSettings.Load(null, _ => null));
        try
        {
            LTools.ContactUs("123");
            var link = Assert.Single(((RecordingLinkOpener)run.Services.Links).Opened);
            var device = Uri.EscapeDataString(run.Services.DeviceName);
            Assert.Equal($"mailto:{PayCenterSettings.DefaultSupportEmail}?subject=Hellp%20Quadrelle%20V{run.Services.AppVersion}" +
                         $"&body=%0D%0ADevice%3A{device}%0D%0AUser_ID%3A123%0D%0A", link);
            // The offset 6 is the length of "&body=", so what is left decodes to the body alone;
            // its leading and trailing line breaks give the empty first and last entries.
            var body = Uri.UnescapeDataString(link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
            Assert.Equal(new[] { "", "Device:" + run.Services.DeviceName, "User_ID:123", "" }, body.Split("\r\n"));
        }
        finally
        {
            // LConst.Use sets static state that outlives the test, so it is cleared even when an
            // assertion fails.
            LConst.Use(null);
        }
    }

    [Fact]
    public void A_device_name_cannot_add_fields_to_the_mail()
    {
        var link = LTools.ContactLink("7", "box&cc=x@y.z", "1.0.0", "help@example.com");
        Assert.DoesNotContain("&cc=", link);
        Assert.Contains("box%26cc%3Dx%40y.z", link);
    }
}
