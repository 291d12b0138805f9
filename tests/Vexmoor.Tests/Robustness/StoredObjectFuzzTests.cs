/*
 * Feeds damaged gem lists to the reader at three levels: raw bytes to PrefSerializer, text through
 * PlayerPrefEx, and a whole game start on a spoiled store. StoredGems makes the valid input, and
 * Flip, Splice and the Fuzz helper spoil it. Fuzz.Guard hands back what a call threw, or null when
 * it went through, and each test then checks that the exception is of an allowed kind. The fuzz
 * seeds are constants, and failure messages name the case.
 */
using Engine;

namespace vexmoor.Tests;

/// <summary>
/// The stored-object reader fed damaged and random input: it refuses with its own clear error (never
/// another exception, never a hang or a huge allocation), and the save data survives any stored text.
/// </summary>
public sealed class StoredObjectFuzzTests
{
    private const int Cases = 400;

    /// <summary>
    /// Gems differ from each other: grades run 1, 2, 3 and so on, kinds cycle through 1 to 4 (the
    /// fifth gem is kind 1 again), and the flag alternates.
    /// </summary>
    private static byte[] StoredGems(int count = 6)
    {
        var list = new List<Item>();
        for (int i = 0; i < count; i++) list.Add(new Item { _rate = i + 1, _color = i % 4 + 1, _noti = i % 2 == 0 });
        using var ms = new MemoryStream();
        new PrefSerializer().Serialize(ms, list);
        return ms.ToArray();
    }

    [Fact]
    public void Damaged_and_random_bytes_are_refused_with_an_invalid_data_error()
    {
        byte[] good = StoredGems();
        var fuzz = new Fuzz(4242);
        int refused = 0;
        for (int i = 0; i < Cases; i++)
        {
            // Four kinds of damage in turn: pure noise, a valid stream cut short, overwritten
            // bytes and inserted bytes.
            byte[] bytes = (i % 4) switch
            {
                0 => fuzz.RandomBytes(fuzz.Next(200)),
                1 => good[..fuzz.Next(good.Length)],
                2 => Flip(good, fuzz),
                _ => Splice(good, fuzz),
            };
            var thrown = Fuzz.Guard(() => new PrefSerializer().Deserialize(new MemoryStream(bytes)), $"bytes case {i}");
            // Damage may still leave a readable stream, for example when only a gem's number
            // changed, so a success is no failure.
            if (thrown is null) continue;
            refused++;
            // Only the reader's own refusals: damaged bytes, or a type name the game does not store.
            Assert.True(thrown is InvalidDataException or PrefTypeRefusedException, $"case {i} threw {thrown.GetType().Name}: {thrown.Message} ({Convert.ToHexString(bytes)})");
            Assert.False(string.IsNullOrWhiteSpace(thrown.Message));
        }
        // Without this floor the test would pass even if the reader accepted everything.
        Assert.True(refused > Cases / 2, $"only {refused} of {Cases} damaged inputs were refused");
    }

    [Fact]
    public void Random_stored_text_gives_only_the_errors_the_save_data_handles()
    {
        using var dir = new TempDir();
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, DataDir = dir.Path });
        string good = Convert.ToBase64String(StoredGems());
        var fuzz = new Fuzz(777);
        for (int i = 0; i < Cases; i++)
        {
            string text = (i % 3) switch
            {
                0 => fuzz.RandomText(fuzz.Next(120)),
                1 => fuzz.Mutate(good),
                _ => Convert.ToBase64String(Flip(StoredGems(), fuzz)),
            };
            var ctx = host.Context;
            var thrown = Fuzz.Guard(() =>
            {
                // The static PlayerPrefs calls below need this host's context, so it is made
                // current inside the guarded call itself.
                ctx.MakeCurrent();
                PlayerPrefs.SetString("_fuzz", text);
                PlayerPrefEx.getList<Item>("_fuzz");
            }, $"text case {i}");
            if (thrown is null) continue;
            // FormatException belongs here and not in the byte test, because this input is text
            // that may not be base64 at all.
            Assert.True(thrown is InvalidDataException or FormatException or InvalidCastException,
                $"case {i} threw {thrown.GetType().Name}: {thrown.Message} for '{text}'");
        }
    }

    [Fact]
    public void The_game_starts_with_a_fresh_bag_whatever_text_the_store_holds()
    {
        var fuzz = new Fuzz(99);
        for (int i = 0; i < 8; i++)
        {
            using var dir = new TempDir();
            using var host = HeadlessHost.Start(new HostOptions { Seed = i, DataDir = dir.Path });
            // Runs before the junk is stored, and the junk is stored before Setup, so the loading
            // scene meets it.
            PlayerPrefEx.init();
            string junk = i % 2 == 0 ? fuzz.RandomText(60) : Convert.ToBase64String(fuzz.RandomBytes(48));
            PlayerPrefs.SetString(MNData.KEY_ITEM_SLOTS, junk);
            PlayerPrefs.SetString(MNData.KEY_MY_SLOTS, fuzz.Mutate(Convert.ToBase64String(StoredGems(MNData.MAX_MY_SLOT))));
            host.Setup(VexmoorGame.Setup);
            host.LoadScene(VexmoorGame.FirstScene);
            Assert.True(host.StepUntil(() => CvsBattle.instance is { isActiveAndEnabled: true }, 120), $"case {i}: no lobby");
            var data = MNData.instance!;
            Assert.Equal(MNData.MAX_ITEM_SLOT, data._myItemSlotList.Count);
            Assert.Equal(MNData.MAX_MY_SLOT, data._mySlotList.Count);
            // Only the bag must be named in an error. The equipment text is a mutated valid one
            // and is held to its slot count alone.
            Assert.Contains(host.Log.Errors, e => e.Message.Contains(MNData.KEY_ITEM_SLOTS, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Works on a clone, so the caller's bytes stay good for the next case. One to four bytes are
    /// overwritten; a position may repeat or get its old value, so the result can equal the source.
    /// </summary>
    private static byte[] Flip(byte[] src, Fuzz fuzz)
    {
        var b = (byte[])src.Clone();
        int n = 1 + fuzz.Next(4);
        for (int k = 0; k < n; k++) b[fuzz.Next(b.Length)] = (byte)fuzz.Next(256);
        return b;
    }

    /// <summary>
    /// Inserts 1 to 12 random bytes before index at and loses nothing. With 100 bytes, at 40 and 5
    /// extra, the result has 105 bytes and old byte 40 moves to 45.
    /// </summary>
    private static byte[] Splice(byte[] src, Fuzz fuzz)
    {
        int at = fuzz.Next(src.Length);
        var extra = fuzz.RandomBytes(1 + fuzz.Next(12));
        var b = new byte[src.Length + extra.Length];
        src.AsSpan(0, at).CopyTo(b);
        extra.CopyTo(b, at);
        src.AsSpan(at).CopyTo(b.AsSpan(at + extra.Length));
        return b;
    }
}
