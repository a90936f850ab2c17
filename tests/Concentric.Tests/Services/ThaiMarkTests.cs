using System.Numerics;
using Concentric.Desktop;

namespace Concentric.Tests.Services;

public class ThaiMarkTests
{
    // Consonant, the character before the mark, the mark; the offset as a fraction of the font size.
    [Theory]
    [InlineData(0x0E21, 0x0E21, 0x0E48, 0f, 0f)] // ม่: a tone mark alone sits where the font puts it
    [InlineData(0x0E17, 0x0E35, 0x0E48, 0f, -FontSet.THAI_STACK_RAISE)] // ที่: above the upper vowel
    [InlineData(0x0E1E, 0x0E37, 0x0E48, 0f, -FontSet.THAI_STACK_RAISE)] // พื่
    [InlineData(0x0E1B, 0x0E1B, 0x0E34, -FontSet.THAI_TALL_SHIFT, 0f)] // ปิ: left of the tall stroke
    [InlineData(0x0E1F, 0x0E35, 0x0E49, -FontSet.THAI_TALL_SHIFT, -FontSet.THAI_STACK_RAISE)] // ฟี้
    [InlineData(0x0E1B, 0x0E1B, 0x0E38, 0f, 0f)] // ปุ: a lower vowel is not moved
    [InlineData(0x0E01, 0x0E01, 0x0E32, 0f, 0f)] // กา: nor a spacing vowel
    public void Marks_stack_above_upper_vowels_and_step_aside_from_tall_consonants(int consonant, int previous, int mark, float x, float y) =>
        Assert.Equal(new Vector2(x, y), FontSet.ThaiMarkOffset(consonant, previous, mark));
}
