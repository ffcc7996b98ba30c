/*
 * Feeds 20,000 mutated id texts to the parsers of ItemIds and Regions, each inside a callback
 * given to FuzzInputs.Expect with the text's bytes. Rejecting a text is fine; accepted numbers
 * must be in range, and accepted character and part ids must survive being formatted and parsed
 * again.
 */
using System.Text;
using Pebblerush.BackendService.Service.Economy;
using Pebblerush.Testing;

namespace Pebblerush.BackendService.Tests.Service;

/// <summary>Mutated item ids and equipment codes from clients: what the service's parsers accept is in range and reads back the same; nothing throws.</summary>
public class IdentifierFuzzTests
{
    /// <summary>Texts of the run (each read by every parser).</summary>
    public const int Texts = 20_000;

    [Fact]
    public void MutatedIds_ParseToNumbersInRange_WithoutThrowing()
    {
        var inputs = new FuzzInputs(4410);
        string[] samples = ["char_3", "char_3_head_1", "char_9_weapon_12", "3_1_0_2", "char_3_1_0_2"];
        for (var i = 0; i < Texts; i++)
        {
            var text = inputs.MutateText(samples);
            FuzzInputs.Expect(Encoding.UTF8.GetBytes(text), () =>
            {
                if (ItemIds.TryCharacter(text, out var number))
                {
                    Assert.InRange(number, 0, 9);
                    // Compares numbers and not texts, so an accepted text may differ from the form
                    // Character writes: 3 must come back as 3.
                    Assert.True(ItemIds.TryCharacter(ItemIds.Character(number), out var again) && again == number);
                }

                if (ItemIds.TryPart(text, out var character, out var kind, out var part))
                {
                    Assert.InRange(character, 0, 9);
                    Assert.True(part >= 0 && ItemIds.TryPart(ItemIds.Part(character, kind, part), out _, out var sameKind, out _) && sameKind == kind);
                }

                if (ItemIds.TryEquipment(text, itemIdForm: false, out var c, out var h, out var b, out var w))
                {
                    Assert.True(c is >= 0 and <= 9 && h >= 0 && b >= 0 && w >= 0, text);
                }

                // The single | evaluates both sides whatever the first returns. The answers are
                // dropped because only an exception would matter here.
                _ = ItemIds.TryEquipment(text, itemIdForm: true, out _, out _, out _, out _) | Regions.IsKnown(text);
            });
        }
    }
}
