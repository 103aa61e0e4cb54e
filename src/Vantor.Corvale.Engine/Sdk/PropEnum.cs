/// <summary>Device and channel properties the publisher's SDK answers; passed to Java by name.</summary>
public enum PropEnum
{
    channelType,
    game,
    mac,
    imei,
    osVer,
    terminInfo,
    media,
    exitGame,
    sdkVersionName,
}
