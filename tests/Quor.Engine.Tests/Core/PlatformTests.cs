using Quor.Engine.Platform;

namespace Quor.Engine.Tests.Core;

public class PlatformTests
{
    [Fact]
    public void FileSettingsSurviveARestartAndAbsentKeysReadDefaults()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quor-settings-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "settings.json");
        try
        {
            var a = new FileSettingsStore(file);
            Assert.Equal(0, a.GetInt("missing"));
            Assert.Equal("", a.GetString("missing"));
            a.SetInt("AGE", 33);
            a.SetFloat("volume", 0.25f);
            a.SetString("name", "Zoë");
            a.Save();
            var b = new FileSettingsStore(file);
            Assert.Equal(33, b.GetInt("AGE"));
            Assert.Equal(0.25f, b.GetFloat("volume"));
            Assert.Equal("Zoë", b.GetString("name"));
            Assert.Equal("", b.GetString("AGE")); // kinds are kept apart
            b.DeleteKey("AGE");
            Assert.False(b.HasKey("AGE"));
            b.DeleteAll();
            Assert.False(b.HasKey("name"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AnUnreadableSettingsFileIsSetAsideNotLost()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quor-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "settings.json");
        File.WriteAllText(file, "{ not json");
        try
        {
            var s = new FileSettingsStore(file);
            Assert.False(s.HasKey("x"));
            Assert.True(File.Exists(file + ".bad"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
