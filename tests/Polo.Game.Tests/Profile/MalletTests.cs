/*
 * Tests the mallet cards of the shop, from buying and equipping to the look of the mallet in play.
 * Cards are built on a ShopBench from the game's own catalogue, pressed through bench.Do and
 * compared with the message box and the preferences. Each mallet has its own JSON record under its
 * store key, while a single Equip number says which one is in use, so equipping one card changes
 * what the others show. The last test carries that number to a rider on a second device.
 */
using Polo.Engine.Rendering;
using Polo.Engine.Ui;
using Polo.Game.Profile;
using Polo.Game.Riders;
using Polo.Game.Scenes;
using Polo.Game.Tests.Riders;

namespace Polo.Game.Tests.Profile;

public sealed class MalletTests : IDisposable
{
    private readonly ShopBench bench = new();

    public void Dispose() => bench.Dispose();

    /// <summary>
    /// The expected states are (true, true, false) for a mallet still for sale and (false, false,
    /// true) for an owned one.
    /// </summary>
    private static (bool Buy, bool Price, bool Equip) Shown(Mallet m) =>
        (m.buyButton!.gameObject.activeSelf, m.coins!.gameObject.activeSelf, m.equipButton!.gameObject.activeSelf);

    private static (string Label, bool Usable) EquipButton(Mallet m) =>
        (m.equipButton!.GetComponentInChildren<Text>()!.text, m.equipButton.interactable);

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void Buying_needs_the_price_and_stores_what_the_card_showed(int overPrice, bool bought)
    {
        var offer = MalletCatalogue.Mallets[1];
        bench.Coins = offer.Price + overPrice;
        // Card numbers start at 1 and the catalogue at 0, so card 2 sells Mallets[1], the offer
        // priced above.
        var mallet = bench.MalletCard(2);
        bench.Step();

        bench.Do(mallet.BuyMallet);
        bench.Do(mallet.BuyMallet); // a second press on an owned mallet charges nothing

        if (bought)
        {
            // What is left is exactly the surplus, 0 or 1 coin. The message checked next is still
            // the purchase one, so the second press was not treated as a refused purchase either.
            Assert.Equal(overPrice, bench.Coins);
            Assert.Equal((Mallet.PurchasedCaption, Mallet.PurchasedMessage), bench.Message);
            // In this raw string single braces are literal JSON and doubled ones are filled in.
            // The record has to match as text, including its property order.
            Assert.Equal($$"""{"durability":{{offer.Durability}},"power":{{offer.Power}},"range":{{offer.Range}},"purchased":true}""", bench.Prefs.GetString(offer.StoreKey));
            Assert.Equal((false, false, true), Shown(mallet));
        }
        else
        {
            Assert.Equal(offer.Price - 1, bench.Coins);
            Assert.Equal((Mallet.InsufficientCaption, Mallet.InsufficientMessage), bench.Message);
            Assert.False(bench.Prefs.HasKey(offer.StoreKey));
            Assert.Equal((true, true, false), Shown(mallet));
        }
    }

    [Fact]
    public void Equipping_one_mallet_frees_the_other()
    {
        bench.Coins = 100_000;
        var first = bench.MalletCard(1);
        var third = bench.MalletCard(3);
        var fifth = bench.MalletCard(5); // not bought: keeps its buy button
        bench.Step();
        bench.Do(first.BuyMallet);
        bench.Do(third.BuyMallet);

        bench.Do(first.Equip);
        // The frame lets the other cards take up the new Equip number before their buttons are
        // read.
        bench.Step();
        Assert.Equal(1, bench.Prefs.GetInt(PrefKeys.Equip));
        Assert.Equal((Mallet.EquippedText, false), EquipButton(first));
        Assert.Equal((Mallet.EquipText, true), EquipButton(third));

        bench.Do(third.Equip);
        bench.Step();
        Assert.Equal(3, bench.Prefs.GetInt(PrefKeys.Equip));
        // Nobody pressed the first card again; its button became usable because the stored number
        // no longer matches its index.
        Assert.Equal((Mallet.EquipText, true), EquipButton(first));
        Assert.Equal((Mallet.EquippedText, false), EquipButton(third));
        Assert.Equal((true, true, false), Shown(fifth));
    }

    [Fact]
    public void An_owned_mallet_shows_its_statistics_against_the_maxima_when_the_shop_opens()
    {
        var offer = MalletCatalogue.Mallets[0];
        // Written before the card is built, since the test is about what an owned mallet shows on
        // opening. The three values differ from each other, so swapped labels would be noticed.
        bench.Prefs.SetString(offer.StoreKey, """{"durability":3,"power":5,"range":4,"purchased":true}""");
        var mallet = bench.MalletCard(1);
        bench.Step();

        Assert.Equal(("3/10", "5/10", "4/10"), (mallet.durability!.text, mallet.power!.text, mallet.range!.text));
        Assert.Equal((false, false, true), Shown(mallet));
    }

    [Theory]
    [InlineData("{broken")]
    [InlineData("")]
    [InlineData("""{"durability":"x"}""")]
    public void A_stored_mallet_that_does_not_parse_counts_as_not_bought_and_is_logged_once(string stored)
    {
        var offer = MalletCatalogue.Mallets[0];
        bench.Prefs.SetString(offer.StoreKey, stored);
        var mallet = bench.MalletCard(1);
        bench.Step();
        // Hiding and showing the card makes it enable a second time with the same bad record,
        // which must not log a second error.
        bench.Do(() => mallet.gameObject.SetActive(false));
        bench.Do(() => mallet.gameObject.SetActive(true));
        bench.Step();

        Assert.Equal((true, true, false), Shown(mallet));
        // A mallet that is not owned shows the offer's plain number, without the "/10" that an
        // owned one carries.
        Assert.Equal(offer.Durability.ToString(), mallet.durability!.text);
        Assert.Equal(1, bench.Errors);

        // The bad record must not block a purchase: buying turns the card into an owned one.
        bench.Coins = offer.Price;
        bench.Do(mallet.BuyMallet);
        Assert.Equal((false, false, true), Shown(mallet));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_card_shows_the_mallet_that_riders_carry_once_it_is_equipped(int index)
    {
        var card = bench.MalletCard(index);
        Assert.Equal(index, card.equipIndex);
        // The order matters: the colours are compared by position with the materials of the
        // rider's mallet mesh.
        string[] parts = ["Grip", "Shaft", "Binding", "Band", "Head"];
        var shown = parts.Select(p => card.transform.Find("MalletIcon/" + p)!.GetComponent<Image>()!.color);

        // The riders run on a device with its own preferences, so the equipped number is copied
        // over by hand, and before the rider is spawned.
        using var riders = new RiderFixture();
        riders.Device.Prefs.SetInt(PrefKeys.Equip, card.equipIndex);
        var rider = riders.Spawn(LumoAvatar.ComOneTemplate);
        riders.Device.Step();
        var worn = rider.mallet!.GetComponent<MeshRenderer>()!.sharedMaterials.Select(m => m.color);

        // Both sequences are lazy and are read only here, while the bench and the rider device are
        // still alive.
        Assert.Equal(worn, shown);
    }
}
