using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.Core;

[Collection(HostCollection.Name)]
public sealed class ApplicationTests : IDisposable
{
    public ApplicationTests() => StaticResets.ResetAll();

    public void Dispose() => StaticResets.ResetAll();

    [Fact]
    public void A_simulated_platform_and_the_development_flag_hold_until_cleared_or_reset()
    {
        RuntimePlatform host = Application.HostPlatform;
        Assert.Equal(host, Application.Platform);
#if DEBUG
        Assert.True(Application.IsDevelopmentBuild);
#else
        Assert.False(Application.IsDevelopmentBuild);
#endif
        bool built = Application.IsDevelopmentBuild;

        Application.SimulatePlatform(RuntimePlatform.IPhonePlayer);
        Application.IsDevelopmentBuild = !built;
        Assert.Equal(RuntimePlatform.IPhonePlayer, Application.Platform);
        Assert.Equal(host, Application.HostPlatform);
        Application.SimulatePlatform(null);
        Assert.Equal(host, Application.Platform);

        Application.SimulatePlatform(RuntimePlatform.Android);
        StaticResets.ResetAll();
        Assert.Equal((host, built), (Application.Platform, Application.IsDevelopmentBuild));
    }
}
