using Raylib_cs;
using Turnabout.Desktop.Host;

namespace Turnabout.Tests.Host;

public class XKeySymsTests
{
    private const ulong CyrillicEf = 0x6C6; // what the A key names on a Russian layout
    private const ulong Hebrew = 0xCF9;

    public static TheoryData<ulong, KeyboardKey> Named => new()
    {
        { 'a', KeyboardKey.A },
        { 'Z', KeyboardKey.Z }, // Shift held names the capital
        { '0', KeyboardKey.Zero },
        { '9', KeyboardKey.Nine },
        { ' ', KeyboardKey.Space },
        { 0xFFBE, KeyboardKey.F1 },
        { 0xFFC8, KeyboardKey.F11 },
        { 0xFE20, KeyboardKey.Tab }, // ISO left tab: Shift+Tab
        { 0xFF8D, KeyboardKey.KpEnter },
        { 0xFF1B, KeyboardKey.Escape },
        { 0xFF51, KeyboardKey.Left },
        { 0xFF54, KeyboardKey.Down },
        { 0xFFE3, KeyboardKey.Null }, // Control alone
        { CyrillicEf, KeyboardKey.Null },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void Keysyms_map_to_the_keys_the_game_answers(ulong keysym, KeyboardKey key) =>
        Assert.Equal(key, XKeySyms.ToKey(keysym));

    public static TheoryData<ulong[], int, KeyboardKey> Layouts => new()
    {
        // the layout in use wins
        { ['a', CyrillicEf], 0, KeyboardKey.A },
        { [CyrillicEf, 'a'], 1, KeyboardKey.A },
        { ['q', 'a'], 1, KeyboardKey.A },
        // a layout without Latin letters: the first layout that names a known key
        { ['a', CyrillicEf], 1, KeyboardKey.A },
        { [Hebrew, CyrillicEf, 'h'], 0, KeyboardKey.H },
        { [CyrillicEf, Hebrew, 0, 0], 0, KeyboardKey.Null },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_layout_without_the_letter_falls_back_to_one_with_it(ulong[] groups, int group, KeyboardKey key) =>
        Assert.Equal(key, XKeySyms.Resolve(g => g < groups.Length ? groups[g] : 0, group));
}
