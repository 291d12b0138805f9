/*
 * Runs two UI galleries side by side in one process and checks that each keeps its own language,
 * then checks the stage list's wording in English and Korean. StartGallery builds a headless host
 * on the gallery scene with its own data directory. PressPlay selects a host and clicks its Play
 * button, so the lookups that follow it read that host's objects.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class GalleryTests
{
    private static HeadlessHost StartGallery(TempDir dir, string lang)
    {
        var host = VexmoorGame.StartHeadless(new HostOptions { Seed = 3, DataDir = dir.Path, Language = lang }, GalleryScene.SceneName);
        host.Step(2);
        return host;
    }

    private static string PressPlay(HeadlessHost host)
    {
        // GameObject.Find takes no host and searches the current context, so the wanted host has
        // to be made current first. Otherwise the click could land in the gallery built last.
        host.Context.MakeCurrent();
        GameObject.Find("Play")!.GetComponent<Button>()!.onClick.Invoke();
        host.Step();
        return GameObject.Find("Clicks")!.GetComponent<Text>()!.text;
    }

    [Fact]
    public void Two_galleries_in_one_process_each_keep_their_own_language()
    {
        using var koDir = new TempDir();
        using var enDir = new TempDir();
        using var ko = StartGallery(koDir, "ko");
        // Built second: a language kept for the whole process would turn the first gallery's handlers English.
        using var en = StartGallery(enDir, "en");

        Assert.Equal("클릭: <color=#FFD647>1</color>   마지막: 시작", PressPlay(ko));
        // Relies on PressPlay(ko) having just left the Korean host current; the same holds for the
        // English title below.
        Assert.Equal("Vexmoor  UI  갤러리", GameObject.Find("Title")!.GetComponent<Text>()!.text);
        Assert.Equal("Clicks: <color=#FFD647>1</color>   last: Play", PressPlay(en));
        Assert.Equal("Vexmoor  UI  Gallery", GameObject.Find("Title")!.GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData("en", "Stage 1", "Stage 10  <color=#FF7A6E>BOSS</color>")]
    [InlineData("ko", "스테이지 1", "스테이지 10  <color=#FF7A6E>보스</color>")]
    public void The_stage_list_keeps_its_wording(string lang, string first, string boss)
    {
        using var dir = new TempDir();
        using var host = StartGallery(dir, lang);
        Assert.Equal(first, GameObject.Find("Row1")!.GetComponentInChildren<Text>()!.text);
        Assert.Equal(boss, GameObject.Find("Row10")!.GetComponentInChildren<Text>()!.text);
    }
}
