/*
 * Checks that, with the network reported as not reachable, the warning opens the alert window with
 * its fixed texts and a tap on its button closes it.
 */
using Driftwood.Game.Data;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Data;

public class AlertTests
{
    private sealed class Offline : NetworkStatus
    {
        public override NetworkReachability Reachability => NetworkReachability.NotReachable;
    }

    [Fact]
    public void Without_internet_the_alert_says_so_and_its_one_button_closes_it()
    {
        using var host = new TestHost();
        // Replaces the host's network service before anything asks it, so the result does not hang
        // on the machine's own connection.
        host.Rt.Services.Set<NetworkStatus>(new Offline());
        Assert.False(ZenkaraNetwork.IsReachable());

        ZenkaraNetwork.NoInternetAccessWarning();
        host.Step();
        var alert = AlertWindow.Instance;
        Assert.True(alert.IsOpen);
        Assert.Equal(("No Internet Connection", "Sorry, your Internet connection is unavailable"), (alert.title!.Text, alert.message!.Text));

        host.Tap(AlertWindow.ButtonName);
        Assert.False(alert.IsOpen);
    }
}
