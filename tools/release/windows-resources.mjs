// Gives the Windows host executable the game's icon and version information before the release
// build bundles the game into it. The .NET SDK does this itself only when it runs on Windows.
//
// usage: node windows-resources.mjs HOST.exe OUT.exe ICON.ico VERSION
//        node windows-resources.mjs --check GAME.exe VERSION   (the icon and version are in it)
// Run it from a folder where the resedit package is installed (node_modules beside it).
import { readFileSync, writeFileSync } from 'node:fs';
import * as ResEdit from 'resedit';

const RT_ICON = 3, RT_GROUP_ICON = 14, RT_VERSION = 16;

if (process.argv[2] === '--check') {
  const [, exePath, expected] = process.argv.slice(2);
  const res = ResEdit.NtExecutableResource.from(ResEdit.NtExecutable.from(readFileSync(exePath), { ignoreCert: true }));
  const icons = res.entries.filter(e => e.type === RT_ICON).length;
  const groups = res.entries.filter(e => e.type === RT_GROUP_ICON).length;
  const [info] = ResEdit.Resource.VersionInfo.fromEntries(res.entries);
  const strings = info ? info.getAllLanguagesForStringValues().map(l => info.getStringValues(l)) : [];
  const product = strings.map(s => s.ProductName).find(Boolean);
  const version = strings.map(s => s.ProductVersion).find(Boolean);
  if (icons < 1 || groups !== 1 || product !== 'Skyhook' || version !== expected) {
    console.error(`${exePath}: icons ${icons}, icon groups ${groups}, product ${product}, version ${version}; wanted the game's icon and Skyhook ${expected}`);
    process.exit(1);
  }
  console.log(`${exePath}: ${icons} icon images, product ${product} ${version}`);
  process.exit(0);
}

const [host, out, icon, version] = process.argv.slice(2);
if (!host || !out || !icon || !/^\d+\.\d+\.\d+/.test(version ?? '')) {
  console.error('usage: node windows-resources.mjs HOST.exe OUT.exe ICON.ico VERSION');
  process.exit(2);
}

const English = 1033;      // en-US
const Unicode = 1200;      // the code page of version strings

const exe = ResEdit.NtExecutable.from(readFileSync(host), { ignoreCert: true });
const res = ResEdit.NtExecutableResource.from(exe);
// The host's own icon and version ("the .NET host") give way to the game's.
res.entries = res.entries.filter(e => ![RT_ICON, RT_GROUP_ICON, RT_VERSION].includes(e.type));

const iconFile = ResEdit.Data.IconFile.from(readFileSync(icon));
ResEdit.Resource.IconGroupEntry.replaceIconsForResource(res.entries, 1, English, iconFile.icons.map(i => i.data));

const [major, minor, patch] = version.split(/[.+-]/).map(n => parseInt(n, 10));
const info = ResEdit.Resource.VersionInfo.createEmpty();
info.setFileVersion(major, minor, patch, 0, English);
info.setProductVersion(major, minor, patch, 0, English);
info.setStringValues({ lang: English, codepage: Unicode }, {
  CompanyName: 'The Skyhook developers',
  FileDescription: 'Skyhook',
  FileVersion: version,
  InternalName: 'Skyhook',
  LegalCopyright: 'Copyright (c) the Skyhook developers',
  OriginalFilename: 'Skyhook.exe',
  ProductName: 'Skyhook',
  ProductVersion: version,
});
info.outputToResourceEntries(res.entries);

res.outputResource(exe);
writeFileSync(out, Buffer.from(exe.generate()));
console.log(`Icon and version ${version} written into ${out}`);
