/*
 * Feeds 4000 generated messages to NativeMsgReceiver and keeps its own count of those that happen
 * to be a reward id. After each message a frame runs and the RewardCatcher must hold exactly that
 * many grants. At the end the log must have no errors, and its warnings must be short and on one
 * line.
 */
using System.Text;
using Racing.Engine;
using Racing.Game.Services.Platform;

namespace Racing.Game.Tests.Services;

/// <summary>Random and damaged messages from the phone side: nothing escapes, nothing is granted.</summary>
[Collection("Game")]
public sealed class ReceiverFuzzTests : IDisposable
{
    static readonly string[] Entries = ["OnRewardedVideoAdSuccess", "OnPaySuccess", "OnBannerAdSuccess", "OnFullScreeAdSuccess"];

    readonly TestServices _s;

    public ReceiverFuzzTests()
    {
        GameStatics.ResetAll();
        _s = TestServices.Make();
    }

    public void Dispose() => _s.Dispose();

    static string RandomText(Random rng)
    {
        string id = NativeMsgReceiver.RewardIds[rng.Next(NativeMsgReceiver.RewardIds.Count)];
        // Cases 0 to 5 damage a real id; 6 and 7 have no case and fall through to the free text
        // below.
        switch (rng.Next(8))
        {
            // The upper bound is exclusive, so the id is never whole: "101" can give "", "1" or
            // "10".
            case 0: return id[..rng.Next(id.Length)]; // truncated
            case 1: return id + (char)rng.Next(0, 0x3000); // one character too many
            case 2: return (char)rng.Next(0, 0x3000) + id;
            // Swaps in a look-alike letter, so "101" becomes "l0l".
            case 3: return id.ToUpperInvariant().Replace('1', 'l');
            case 4: return new string('9', rng.Next(20_000, 200_000)); // very long
            case 5: return id.Insert(rng.Next(id.Length + 1), "\u0000\u200b\r\n"[rng.Next(4)].ToString());
        }
        var sb = new StringBuilder();
        int length = rng.Next(0, 40);
        for (int i = 0; i < length; i++)
        {
            sb.Append(rng.Next(6) switch
            {
                0 => (char)rng.Next('0', '9' + 1),
                1 => (char)rng.Next(0, 32), // control characters
                2 => (char)rng.Next(0x4E00, 0x9FFF), // CJK
                3 => (char)rng.Next(0xD800, 0xE000), // lone surrogates
                4 => (char)rng.Next(0xFFF0, 0x10000),
                _ => (char)rng.Next(32, 127),
            });
        }
        return sb.ToString();
    }

    [Fact]
    public void Random_and_truncated_messages_neither_throw_nor_grant_unless_they_are_exactly_an_id()
    {
        var catcher = _s.AddStarted<RewardCatcher>();
        var receiver = _s.Hub.GetComponent<NativeMsgReceiver>()!;
        // The fixed seed replays the same messages on each run, so a failure can be repeated.
        var rng = new Random(20240611);
        var ids = NativeMsgReceiver.RewardIds.ToHashSet();
        int expectedGrants = 0;

        for (int n = 0; n < 4000; n++)
        {
            string text = RandomText(rng);
            // Free text can turn out to be an id by chance, so the expected answer is worked out
            // from the set and not assumed to be no.
            bool isId = ids.Contains(text);
            if (isId) expectedGrants++;

            bool handled = n % 2 == 0
                ? receiver.MsgProcess(text)
                : _s.Runtime.SendMessage("Hubworks", Entries[rng.Next(Entries.Length)], text);

            // Only the direct call reports whether a reward was found; messages sent through an
            // entry operation are judged by the grant count alone.
            if (n % 2 == 0) Assert.Equal(isId, handled);
            _s.Host.RunFrame();
            Assert.Equal(expectedGrants, catcher.Received.Count);
        }

        Assert.Empty(_s.Lines(LogLevel.Error));
        Assert.All(_s.Lines(LogLevel.Warning), line =>
        {
            // Some messages have 20,000 characters or more, so the receiver has to shorten what it
            // logs to pass.
            Assert.True(line.Length < LogTextLimit, "a warning line was not cut");
            Assert.DoesNotContain(line, ch => ch is '\n' or '\r' or '\0');
        });
    }

    const int LogTextLimit = 400;
}
