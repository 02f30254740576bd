namespace FlipRider.Game.Bike;

/// <summary>The statics of the bike and camera components, put back to their initial values for a new run.</summary>
internal static class BikeStatics
{
    public static void ResetAll()
    {
        Camera_Shake.ResetStatics();
        ViewportHandler.ResetStatics();
        WheelPower.ResetStatics();
        Bike_Controller.ResetStatics();
        Bike_Body_script.ResetStatics();
        Rider.ResetStatics();
    }
}
