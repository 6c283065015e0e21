namespace Racing.PhoneSim;

/// <summary>
/// What the phone side shows. These are the phone side's own words, not the game's dictionaries;
/// the UI font's subset is cut from these sources too, so re-run the font script after changing them.
/// </summary>
internal static class PhoneTexts
{
    public const string AdBadge = "广告";
    public const string CloseButton = "关闭";

    // Rewarded video
    public const string VideoTitle = "激励视频";
    /// <summary>
    /// Formatted with 12 this reads 剩余 12 秒. Keep the slot when rewording: string.Format ignores an
    /// unused argument, so the number would vanish without an error.
    /// </summary>
    public const string VideoCountdown = "剩余 {0} 秒";
    public const string VideoHint = "看完视频即可获得奖励，中途关闭将无法获得奖励";
    public const string VideoAdName = "疾风车手";
    public const string VideoAdSlogan = "全新赛季火热开启 · 多款新车限时登场";
    public const string SimulatedNote = "桌面版模拟画面";
    public const string RewardGranted = "奖励已发放";
    public const string RewardLost = "已关闭，未获得奖励";

    // Interstitial advert
    public const string AdvertName = "方块小农场";
    public const string AdvertSlogan = "种下第一颗种子，打造属于你的梦想农场。";
    public const string AdvertCountdown = "{0} 秒后自动关闭";
    public const string AdvertAction = "立即体验";

    // More games
    public const string MoreGamesTitle = "更多精彩";
    public const string MoreGamesSubtitle = "同一团队的其他作品";
    public const string ComingSoon = "敬请期待";

    /// <summary>
    /// The colour is a bare uint in the six-digit hex form that WidgetKit gives to Color.FromHex.
    /// readonly guards the reference, not the elements, so treat the array as read-only. The second
    /// name equals AdvertName; rename both together.
    /// </summary>
    public static readonly (string Name, string Genre, string Blurb, uint Colour)[] Games =
    [
        ("星河漫游记", "太空探索", "驾驶小飞船穿越星云，收集散落的星光碎片。", 0x5B6CFF),
        ("方块小农场", "模拟经营", "种菜、养鸡、开集市，经营一座方块农场。", 0x3CB371),
        ("深海寻宝", "休闲冒险", "潜入海底遗迹，避开章鱼，寻找失落的宝箱。", 0x1E9BD7),
        ("像素厨房", "料理模拟", "接单、切菜、装盘，忙碌又热闹的像素餐馆。", 0xFF8A3D),
        ("云端赛艇", "竞速", "在云海之上驾驶赛艇，冲过一道道彩虹拱门。", 0xE0457B),
        ("喵星连连看", "益智消除", "连起相同的小猫头像，轻松解压一整天。", 0xB36BE6),
    ];

    // Customer service
    public const string ContactTitle = "联系客服";
    public const string ContactSubtitle = "遇到问题？我们随时为你服务";
    public const string ContactCardTitle = "客服中心";
    public const string ContactAvatar = "客";
    // The desktop stand-in has no service desk of its own: it says where one is, rather than show a made-up address.
    public const string ContactMailLabel = "联系方式";
    public const string ContactMail = "手机版应用内「联系客服」";
    public const string ContactHoursLabel = "服务时间";
    public const string ContactHours = "每天 9:00 – 21:00";
    public const string ContactReplyLabel = "回复时效";
    public const string ContactReply = "1 个工作日内";
    public const string ContactNote = "反馈时请写明问题经过并附上截图。桌面版为离线版本，不会向外发送任何消息。";

    // Privacy policy
    public const string PrivacyTitle = "隐私政策";
    public const string PrivacySubtitle = "桌面版";
    /// <summary>
    /// The \n\n pairs leave an empty line between paragraphs. The last paragraph quotes the title
    /// in ContactTitle, and the others describe what is saved and sent, so a change to either has
    /// to be carried over here.
    /// </summary>
    public const string PrivacyText =
        "本游戏桌面版不收集、不上传、不与任何第三方共享你的个人信息。\n\n" +
        "游戏进度（金币、车辆、涂装、最佳成绩和玩家名称）只保存在本机的数据文件中，删除该文件即可清除全部记录。\n\n" +
        "本版本不接入广告、统计或支付服务，游戏中的视频和广告均为本地模拟画面，不会联网。\n\n" +
        "本版本不读取定位、通讯录、相机、麦克风等任何设备信息。\n\n" +
        "如有疑问，可通过“联系客服”页面与我们联系。";

    // Payments
    public const string PayTitle = "暂不支持支付";
    public const string PayText = "桌面版不提供付费内容，也不会发起任何扣款。金币可以通过比赛或观看视频获得。";
    public const string PayOk = "知道了";
}
