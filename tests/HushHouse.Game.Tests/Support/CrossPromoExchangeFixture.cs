using HushHouse.Engine;

namespace HushHouse.Game.Tests.Support;

/// <summary>Runs the promotion exchange of an app called <see cref="Own"/> against the local server of a test.</summary>
public abstract class CrossPromoExchangeFixture : ServicesFixture
{
    protected const string Own = "my.own.app";
    readonly string previousIdentifier = Application.Identifier;

    protected CrossPromoExchangeFixture() => Application.Identifier = Own;

    public override void Dispose()
    {
        Application.Identifier = previousIdentifier;
        GameSetup.Configure(new GameSettings());
        base.Dispose();
    }

    /// <summary>Builds the promotion objects and steps frames until the exchange has ended.</summary>
    protected (CrossPromoFixture Promo, CrossPromotionServerController Client) Run()
    {
        var promo = CrossPromoFixture.Build(this, withServerClient: true);
        var client = promo.Root.GetComponent<CrossPromotionServerController>()!;
        Assert.True(CrossPromoServerRig.RunUntil(Host, () => client.Finished));
        Host.StepFrame();
        return (promo, client);
    }
}
