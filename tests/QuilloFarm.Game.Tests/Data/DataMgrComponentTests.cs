/*
 * Checks DataMgr as a component in a test world: adding it makes it the shared instance and
 * connects it to the platform's device, settings and data folder. The test then goes through
 * Common, UserData and the encrypted file methods, and looks into the fakes to see that the calls
 * arrived there.
 */
using QuilloFarm.Engine.Services;
using QuilloFarm.Game.Data;

namespace QuilloFarm.Game.Tests.Data;

public class DataMgrComponentTests
{
    [Fact]
    public void On_waking_it_becomes_the_instance_and_takes_the_platform_services()
    {
        using var t = new TestWorld();
        t.Fakes.Device.SystemLanguage = SystemLanguage.Korean;
        var data = t.World.Create("DataMgr").AddComponent<DataMgr>();
        data.LoadTableText(ChartNames.Text, "key,kr,en,cn\nUI_SaveComplete,저장했어요,Saved,已保存\n");

        Assert.Same(data, DataMgr.instance);
        Assert.Equal("저장했어요", Common.GetLocalText("UI_SaveComplete"));

        // UserData is given no manager, so the value can reach the fake settings only through the
        // shared instance.
        new UserData().Language = "cn";
        Assert.Equal("cn", t.Fakes.Settings.GetString("language"));
        data.SaveEncryData("chart", "KTT.b");
        Assert.True(t.Fakes.DataFolder.Exists("KTT.b"));
        Assert.Equal("chart", data.LoadDecryData("KTT.b"));

        t.World.Destroy(data.GameObject);
        t.Host.Frame();
        Assert.False(DataMgr.hasInstance);
    }
}
